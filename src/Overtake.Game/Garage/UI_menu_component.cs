using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>One menu panel: its fade group, camera slot and the toggle or button that opens it.</summary>
public sealed class UI_menu_component : Behaviour
{
    public CanvasGroup? group;
    public bool activePanel;
    public int cinemaMachineIndex;
    public Toggle? toggle;
    public Button? button;
}

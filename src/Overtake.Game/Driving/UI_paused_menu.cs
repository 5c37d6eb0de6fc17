/*
 * Holds the scene references through which UI_Game fades the pause panel in, hides it and wires
 * its open and back buttons.
 */
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>The pause panel's parts.</summary>
[Serializable]
public partial class UI_paused_menu
{
    public GameObject? go;
    public CanvasGroup? group_panel;
    public Button? back_panel;
    public Button? back_to_spawn;
    public Button? back_to_garage;
    public Button? paused_button;
    public GameObject? players_list;
}

using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>The pause panel's parts.</summary>
[Serializable]
public partial class UI_paused_menu
{
    public GameObject? go;
    public Button? back_to_spawn;
    public Button? back_to_garage;
}

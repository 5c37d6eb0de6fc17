using Overtake.Platform.Cameras;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The simple main menu's controls: one toggle, one faded panel and one camera per panel.</summary>
[Serializable]
public sealed class MenuUI
{
    public ProfileUI profile = new();

    /// <summary>Position of the panel on show.</summary>
    public int selectedPanel;
    public Toggle[] toggles = Array.Empty<Toggle>();
    public CanvasGroup[] panels_from_top = Array.Empty<CanvasGroup>();
    public VirtualCamera[] cams = Array.Empty<VirtualCamera>();
}

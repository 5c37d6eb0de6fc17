using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>One wheel model in the tuning menu's wheel list.</summary>
public sealed class TuningItemUI : Behaviour
{
    /// <summary>The wheel's position in the catalogue's wheel list.</summary>
    public int indexItem;
    public Button? button;
    public Image? iconTuning;
    public GameObject? pricePanel;
    public Label? priceText;
}

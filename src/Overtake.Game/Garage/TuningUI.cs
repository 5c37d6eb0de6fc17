using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The tuning menu's controls, as the menu scene wires them.</summary>
[Serializable]
public sealed class TuningUI
{
    public ColorPicker? colorPicker;

    /// <summary>Holds the alpha slider; shown only while the windows are the paint target.</summary>
    public GameObject? sliderAlphaPanel;
    public Slider? alpha;
    public Slider? metallic;
    public Slider? smoothness;

    /// <summary>Pays for the previewed paint; on show while a paint preview is pending.</summary>
    public Button? paint;
    public Label? pricePaint;

    /// <summary>The menu's first page.</summary>
    public GameObject? mainPanel;
    public Button? backChildsPanel;
    public List<GameObject> childsPanel = new();

    /// <summary>The template of a wheel item (carries <see cref="TuningItemUI"/>).</summary>
    public GameObject? itemSimple;
    public Transform? contentWheelList;
    public Button? buyWheels;
    public Label? wheelPrice;

    public Slider? susFrontHeight;
    public Slider? susBackHeight;
    public Slider? susFrontToe;
    public Slider? susBackToe;
    public Button? buySuspensionChange;
    public Label? buySuspencionPriceText;
}

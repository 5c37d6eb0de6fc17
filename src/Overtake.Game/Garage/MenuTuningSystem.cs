/*
 * Runs the tuning menu between the controls in TuningUI and the active CarAndTuningInfo. Start
 * ties the controls to handlers; moving one changes the car's look at once and shows a pay button.
 * Paint, BuyWheel and buySuspension take the money through Pay and then have the car keep the
 * change, both inside one storage batch, while leaving or reopening the menu puts the stored look
 * back. The shared state is activePaintStatus and activeMaterial: whoever changes the target must
 * call SetActiveStatusColor so that material, sliders and price follow.
 */
using System.Globalization;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>
/// The tuning menu: previews paint, wheel models and suspension on the active car at once and charges only
/// when the player confirms. Unpaid previews are dropped whenever the car's stored look is reloaded.
/// </summary>
public sealed class MenuTuningSystem : Behaviour
{
    /// <summary>The camera slot of the tuning view.</summary>
    public const int TuningCameraSlot = 1;

    public static MenuTuningSystem? instance;

    /// <summary>
    /// Prices by paint target and for suspension; wheel models take theirs from the catalogue entry
    /// instead.
    /// </summary>
    public int priceChangeColor = 5000;
    public int priceChangeColorWheel = 1500;
    public int priceChangeWindow = 2000;
    public int priceChangeSupsension = 3000;
    public colorStaus activePaintStatus = colorStaus.fullBody;

    /// <summary>The wheel list has been built (once per life of the menu).</summary>
    public bool openedTuningPanel;

    /// <summary>The active car's material that the paint controls edit.</summary>
    public Material? activeMaterial;

    /// <summary>
    /// Throws without the menu shell, but single controls may be null, so every use of one must
    /// tolerate that.
    /// </summary>
    private static TuningUI UI => UI_GarageSystem.instance?.tuningUI ?? throw new InvalidOperationException("The tuning menu needs the menu shell's controls.");

    /// <summary>
    /// Looked up on each use rather than kept, so the handlers follow a change of active car.
    /// </summary>
    private static CarAndTuningInfo ActiveCar =>
        GarageSystem.instance?.activeCar ?? throw new InvalidOperationException("The tuning menu needs an active car.");

    protected override void Awake() => instance = this;

    /// <summary>
    /// The listeners are added in Start because the shell publishes its instance in its own Awake.
    /// A control the scene leaves out is skipped.
    /// </summary>
    protected override void Start()
    {
        TuningUI ui = UI;
        ui.colorPicker?.OnColorChanged.AddListener(OnChangeColorMaterialParam);
        ui.smoothness?.OnValueChanged.AddListener(OnChangeSmoothnesMaterialParam);
        ui.metallic?.OnValueChanged.AddListener(OnChangeMetallicMaterialParam);
        ui.alpha?.OnValueChanged.AddListener(OnChangeAlphaMaterialParam);
        ui.paint?.OnClick.AddListener(Paint);
        ui.backChildsPanel?.OnClick.AddListener(BackChildPanelTuning);
        ui.buyWheels?.OnClick.AddListener(BuyWheel);
        ui.susFrontHeight?.OnValueChanged.AddListener(SetHeightFront);
        ui.susBackHeight?.OnValueChanged.AddListener(SetHeightBack);
        ui.susFrontToe?.OnValueChanged.AddListener(SetToeFront);
        ui.susBackToe?.OnValueChanged.AddListener(SetToeBack);
        ui.buySuspensionChange?.OnClick.AddListener(buySuspension);
    }

    public void OpenTuningPanel()
    {
        // Also run on reopening, since the active car, and with it the material to edit, may have
        // changed.
        SetActiveStatusColor();
        BackChildPanelTuning();
        if (!openedTuningPanel)
        {
            // Set before the build, so a build that stops early is not repeated on later openings
            // and a finished one gets no second set of items.
            openedTuningPanel = true;
            getsWheelsUI();
        }
    }

    /// <summary>Back to the first page, dropping every preview.</summary>
    public void BackChildPanelTuning()
    {
        TuningUI ui = UI;
        // Must come before the pay button is hidden below: moving the sliders can raise
        // PreviewSuspension, which shows that button.
        setActiveSuspension();
        foreach (GameObject page in ui.childsPanel)
        {
            page.SetActive(false);
        }

        Show(ui.backChildsPanel, false);
        UI_GarageSystem.instance?.SelectCinemaMachine(TuningCameraSlot);
        ui.mainPanel?.SetActive(true);
        Show(ui.buySuspensionChange, false);
        // Comes last so that it also undoes whatever the slider handlers previewed on the car
        // above.
        ActiveCar.DefaultCarGet();
    }

    public void DiactivatePanel() => ActiveCar.DefaultCarGet();

    /// <summary>
    /// Points the paint controls at the target's material and shows what it holds; the car then shows its
    /// stored paint again and the pay button hides (setting the controls raised their preview handlers).
    /// </summary>
    public void SetActiveStatusColor()
    {
        TuningUI ui = UI;
        CarAndTuningInfo car = ActiveCar;
        (activeMaterial, int price) = activePaintStatus switch
        {
            colorStaus.wheels => (car.wheelMaterial, priceChangeColorWheel),
            colorStaus.window => (car.windowMaterial, priceChangeWindow),
            _ => (car.bodyMaterial, priceChangeColor),
        };

        if (activeMaterial != null)
        {
            // All three values are read before a control is set, because the controls' handlers
            // write back into this same material.
            Color main = activeMaterial.GetColor("_BaseColor");
            float smoothness = activeMaterial.GetFloat("_Smoothness");
            float metallic = activeMaterial.GetFloat("_Metallic");
            if (ui.colorPicker != null)
            {
                ui.colorPicker.CurrentColor = main;
            }

            SetSlider(ui.smoothness, smoothness);
            SetSlider(ui.metallic, metallic);
            // Only the windows take an alpha from the slider; for the body and wheels the slider
            // is left untouched.
            if (activePaintStatus == colorStaus.window)
            {
                SetSlider(ui.alpha, main.a);
            }
        }

        SetText(ui.pricePaint, price);
        // These two steps must follow the control updates: the handlers raised there may have
        // written to the material and shown the pay button, although the player changed nothing.
        car.GetDefaultCarColors();
        Show(ui.paint, false);
    }

    /// <summary>
    /// Writes the whole colour, alpha included, to the material alone; nothing is stored until
    /// Paint.
    /// </summary>
    public void OnChangeColorMaterialParam(Color newColor)
    {
        activeMaterial?.SetColor("_BaseColor", newColor);
        ChangeMaterials();
    }

    public void OnChangeSmoothnesMaterialParam(float smoothness)
    {
        activeMaterial?.SetFloat("_Smoothness", smoothness);
        ChangeMaterials();
    }

    public void OnChangeMetallicMaterialParam(float metallic)
    {
        activeMaterial?.SetFloat("_Metallic", metallic);
        ChangeMaterials();
    }

    public void OnChangeAlphaMaterialParam(float alpha)
    {
        if (activeMaterial != null)
        {
            // Replaces only the alpha: an opaque red moved to 0.4 stays red with alpha 0.4.
            Color c = activeMaterial.GetColor("_BaseColor").WithAlpha(alpha);
            activeMaterial.SetColor("_BaseColor", c);
            if (UI.colorPicker != null)
            {
                // The picker has to learn the new alpha, since its handler writes a whole colour
                // and would bring the old alpha back at the next pick.
                UI.colorPicker.CurrentColor = c;
            }
        }

        ChangeMaterials();
    }

    /// <summary>A paint preview is pending: offer to pay for it.</summary>
    public void ChangeMaterials() => Show(UI.paint, true);

    /// <summary>
    /// Charges for the pending paint and has the car keep it. When the payment is refused the
    /// preview and the pay button stay, so the player can try again.
    /// </summary>
    public void Paint()
    {
        Log.Info("Paint Car");
        // Must choose as SetActiveStatusColor does, or the charge differs from the price shown.
        // With the wheels as target both give priceChangeColorWheel, 1500 by default.
        int price = activePaintStatus switch
        {
            colorStaus.wheels => priceChangeColorWheel,
            colorStaus.window => priceChangeWindow,
            _ => priceChangeColor,
        };

        // The payment and the paint reach the file in one save.
        using (Storage.Batch())
        {
            if (!Pay(price))
            {
                return;
            }

            CarAndTuningInfo car = ActiveCar;
            // Only the chosen target is kept, matching the one price that was paid.
            switch (activePaintStatus)
            {
                case colorStaus.wheels:
                    car.ChangeNewColorCarWheel();
                    break;
                case colorStaus.window:
                    car.ChangeNewColorCarWindow();
                    break;
                default:
                    car.ChangeNewColorCarBody();
                    break;
            }
        }

        Show(UI.paint, false);
    }

    /// <summary>Builds one item per catalogue wheel under the list's content.</summary>
    public void getsWheelsUI()
    {
        TuningUI ui = UI;
        // Without a catalogue the list is empty and the loop adds nothing.
        List<wheelsTune> wheels = CarsManager.instance?.wheels ?? new List<wheelsTune>();
        if (ui.itemSimple == null)
        {
            Log.Error("MenuTuningSystem: the wheel list has no item template.");
            return;
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            GameObject copy = Instantiate(ui.itemSimple, ui.contentWheelList);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;

            // The template stays hidden in the scene; its copies are the list.
            copy.SetActive(true);
            TuningItemUI? item = copy.GetComponent<TuningItemUI>();
            if (item == null)
            {
                Log.Error("MenuTuningSystem: the wheel item template carries no TuningItemUI.");
                return;
            }

            SetText(item.priceText, wheels[i].carPrice);
            // The item carries its own index because the click handlers run long after the loop.
            // They capture item, which is new in each pass, and not i, which is one variable for
            // the whole loop and would by then equal wheels.Count.
            item.indexItem = i;
            item.button?.OnClick.AddListener(() => ActiveCar.ChangeWheel(item.indexItem));
            item.button?.OnClick.AddListener(() => SelectedWheels(item.indexItem));
            if (item.iconTuning != null)
            {
                // A wheel without an icon shows no empty box.
                item.iconTuning.Sprite = LoadIcon(CarIdentity.WheelIconPath(wheels[i].resInName));
                item.iconTuning.Enabled = item.iconTuning.Sprite != null;
            }
        }
    }

    /// <summary>After a wheel was tapped: offer to pay unless it is the stored one.</summary>
    public void SelectedWheels(int indexWheel)
    {
        TuningUI ui = UI;
        CarAndTuningInfo car = ActiveCar;
        // The stored index is compared, not the previewed one; a car with no saved choice counts
        // as wearing startWheelIndex.
        int stored = Storage.GetInt(car.carResPatch + CarTuningRecord.WheelIndexSuffix, car.startWheelIndex);
        // Hidden first to withdraw an offer left by an earlier tap. With wheel 2 stored, tapping 4
        // shows the price of wheel 4, and tapping 2 again leaves the button hidden.
        Show(ui.buyWheels, false);
        if (indexWheel == stored)
        {
            return;
        }

        Show(ui.buyWheels, true);
        SetText(ui.wheelPrice, CatalogueWheel(indexWheel).carPrice);
    }

    public void BuyWheel()
    {
        CarAndTuningInfo car = ActiveCar;
        // Priced from the wheel now selected on the car, not from the label. The lookup stands
        // before the payment so that a bad index throws before money is taken.
        int price = CatalogueWheel(car.SelectedWheel).carPrice;
        using (Storage.Batch())
        {
            if (!Pay(price))
            {
                return;
            }

            car.ChangeNewWheels();
        }
        Show(UI.buyWheels, false);
    }

    /// <summary>The sliders show the stored suspension and the price.</summary>
    public void setActiveSuspension()
    {
        // The X parts of height and camber feed the front sliders and the Y parts the rear ones;
        // the toe sliders show camber.
        TuningUI ui = UI;
        CarAndTuningInfo car = ActiveCar;
        SetText(ui.buySuspencionPriceText, priceChangeSupsension);
        SetSlider(ui.susFrontHeight, car.height.X);
        SetSlider(ui.susBackHeight, car.height.Y);
        SetSlider(ui.susFrontToe, car.camber.X);
        SetSlider(ui.susBackToe, car.camber.Y);
    }

    /// <summary>
    /// Each of the four slider handlers passes its own value and Unchanged for the other three, so
    /// SetHeightFront(0.1) hands on 0.1 followed by three Unchanged.
    /// </summary>
    public void SetHeightFront(float h) => PreviewSuspension(h, CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged);

    public void SetHeightBack(float h) => PreviewSuspension(CarAndTuningInfo.Unchanged, h, CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged);

    public void SetToeFront(float toe) => PreviewSuspension(CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged, toe, CarAndTuningInfo.Unchanged);

    public void SetToeBack(float toe) => PreviewSuspension(CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged, CarAndTuningInfo.Unchanged, toe);

    /// <summary>
    /// One price covers all four settings together, however many were moved; saveSuspension is
    /// reached only after the payment succeeded.
    /// </summary>
    public void buySuspension()
    {
        using (Storage.Batch())
        {
            if (!Pay(priceChangeSupsension))
            {
                return;
            }

            ActiveCar.saveSuspension();
        }
        Show(UI.buySuspensionChange, false);
    }

    /// <summary>
    /// The arguments run front height, rear height, front toe, rear toe, and all are floats, so a
    /// swapped pair would still compile.
    /// </summary>
    private void PreviewSuspension(float hf, float hb, float tf, float tb)
    {
        Show(UI.buySuspensionChange, true);
        ActiveCar.SetHeightSuspension(hf, hb, tf, tb);
    }

    /// <summary>Takes the money, or shows the shop and the notice and answers false.</summary>
    private static bool Pay(int price)
    {
        // Comparing with true makes a missing MoneySystem count as a refusal, so nothing is handed
        // out unpaid.
        if (MoneySystem.instance?.SubstractMoney(price) == true)
        {
            return true;
        }

        UI_GarageSystem.instance?.openNotMoneyPanel();
        Log.Info("NotMoney");
        return false;
    }

    /// <summary>
    /// Accepts 0 to Count - 1: with five wheels 4 is valid, while -1 and 5 throw, as does a missing
    /// catalogue.
    /// </summary>
    private static wheelsTune CatalogueWheel(int index)
    {
        List<wheelsTune>? wheels = CarsManager.instance?.wheels;
        if (wheels == null || index < 0 || index >= wheels.Count)
        {
            throw new InvalidOperationException($"No catalogue wheel at index {index}.");
        }

        return wheels[index];
    }

    /// <summary>
    /// Tries the path as a sprite, then as a plain texture wrapped in a new sprite; null means
    /// neither exists, and the caller then hides the image.
    /// </summary>
    private static Sprite? LoadIcon(string path)
    {
        if (Resources.Load<Sprite>(path) is { } sprite)
        {
            return sprite;
        }

        return Resources.Load<Texture2D>(path) is { } texture ? new Sprite(texture, texture.Name) : null;
    }

    /// <summary>
    /// Switches the widget's whole GameObject, so its children go with it; a null widget is
    /// ignored.
    /// </summary>
    private static void Show(Component? widget, bool shown) => widget?.GameObject.SetActive(shown);

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider != null)
        {
            slider.Value = value;
        }
    }

    /// <summary>
    /// Formats by the player's culture, as the text is for display only.
    /// </summary>
    private static void SetText(Label? label, int value)
    {
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.CurrentCulture);
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}

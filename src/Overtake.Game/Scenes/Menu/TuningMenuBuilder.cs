/*
 * Builds the tuning panel and returns its controls in a TuningUI. Build makes the title row, the
 * main page and three child pages, each page builder storing its controls in the same TuningUI;
 * the opener buttons then swap the main page for a child page. Pay buttons, the tint slider and
 * the wheel template start hidden, and showing them is left to whoever holds the TuningUI. Pages
 * share one rectangle, and each child page has its price and pay button on a line at y 640.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The tuning menu's panel: a first page with three buttons that open the paint, wheel and suspension pages,
/// and a back button. The menu scene places the panel and hands the returned controls to the menu shell.
/// </summary>
public static class TuningMenuBuilder
{
    public const string RootName = "TuningMenu";

    // Suspension distance in metres and camber in degrees; both ranges keep clear of the "unchanged" value.
    public const float MinHeight = 0.05f;
    public const float MaxHeight = 0.4f;
    public const float MinCamber = -8f;
    public const float MaxCamber = 8f;

    private const float Width = 640f;
    private const float Height = 830f;
    /// <summary>
    /// Content width with a margin of 30 on both sides: 640 - 60 = 580.
    /// </summary>
    private const float Inner = Width - 60f;

    private static readonly Color PriceColor = new(1f, 0.82f, 0.25f);
    private static readonly Color PayColor = new(0.2f, 0.55f, 0.3f);

    /// <summary>
    /// Builds the panel under <paramref name="canvas"/>. With <paramref name="openToggle"/> the panel shows
    /// while that toggle is on, and every change of the toggle resets the menu (<see cref="ToggleActivate"/>).
    /// </summary>
    public static TuningUI Build(Transform canvas, Toggle? openToggle = null)
    {
        // Created before the pages, because their builders write their controls into it.
        var ui = new TuningUI();
        Image root = UiFactory.Image(canvas, RootName, UiFactory.PanelColor);
        root.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Width, Height), new Vector2(40f, 0f));

        Label title = UiFactory.Label(root.Transform, "Title", "Tuning", 44f);
        Top(title.RectTransform, 30f, 20f, 300f, 60f);

        ui.backChildsPanel = UiFactory.Button(root.Transform, "Back", "Back", 30f);
        Top(ui.backChildsPanel.RectTransform, Width - 210f, 20f, 180f, 60f);
        // Hidden on the main page, where there is nothing to go back to; an opener shows it. Its
        // click handler is not added here.
        ui.backChildsPanel.GameObject.SetActive(false);

        RectTransform main = Page(root.Transform, "MainPage");
        ui.mainPanel = main.GameObject;

        GameObject paint = BuildPaintPage(root.Transform, ui);
        GameObject wheels = BuildWheelPage(root.Transform, ui);
        GameObject suspension = BuildSuspensionPage(root.Transform, ui);
        ui.childsPanel.AddRange([paint, wheels, suspension]);

        (string Name, string Text, GameObject Page)[] openers = [("OpenPaint", "Paint", paint), ("OpenWheels", "Wheels", wheels), ("OpenSuspension", "Suspension", suspension)];
        for (int i = 0; i < openers.Length; i++)
        {
            // A copy per pass for the listener to keep; reading openers[i] at click time would use
            // the final i, 3, which is past the end.
            GameObject page = openers[i].Page;
            Button open = UiFactory.Button(main.Transform, openers[i].Name, openers[i].Text, 36f);
            Top(open.RectTransform, 30f, 40f + (i * 110f), Inner, 90f);
            open.OnClick.AddListener(() =>
            {
                // The three switches belong together: pages fill the same rectangle, so a main
                // page left active would overlap the opened one.
                page.SetActive(true);
                ui.backChildsPanel.GameObject.SetActive(true);
                main.GameObject.SetActive(false);
            });
        }

        // Without a toggle the panel stays active as created. With one, the toggle's current state
        // is applied here at once, so panel and toggle agree from the start.
        if (openToggle != null)
        {
            ToggleActivate activate = openToggle.GameObject.AddComponent<ToggleActivate>();
            activate.toggle = openToggle;
            activate.panelToggleActivate = root.GameObject;
            root.GameObject.SetActive(openToggle.IsOn);
        }

        return ui;
    }

    private static GameObject BuildPaintPage(Transform parent, TuningUI ui)
    {
        RectTransform page = Page(parent, "PaintPage");
        ToggleGroup group = page.GameObject.AddComponent<ToggleGroup>();
        (string Name, string Text, colorStaus Target)[] targets = [("Body", "Body", colorStaus.fullBody), ("WheelPaint", "Wheels", colorStaus.wheels), ("Windows", "Windows", colorStaus.window)];
        // Body starts switched on. Three toggles of 185 at steps of 195 end at 605, inside the
        // content's right edge of 610, so a fourth would need a new layout.
        for (int i = 0; i < targets.Length; i++)
        {
            Toggle t = UiFactory.Toggle(page.Transform, targets[i].Name, targets[i].Text, group, isOn: i == 0);
            Top(t.RectTransform, 30f + (i * 195f), 0f, 185f, 48f);
            // Ties the toggle to the part it selects: the component keeps the colorStaus value of
            // its target.
            ToogleColor choice = t.GameObject.AddComponent<ToogleColor>();
            choice.toggle = t;
            choice.changeToogleStatus = targets[i].Target;
        }

        ui.colorPicker = UiFactory.ColorPicker(page.Transform, "ColorPicker");
        Top(ui.colorPicker.RectTransform, 30f, 70f, Inner, 290f);

        ui.metallic = LabelledSlider(page.Transform, "Metallic", "Metallic", 380f, 0f, 1f, "0.00");
        ui.smoothness = LabelledSlider(page.Transform, "Smoothness", "Smoothness", 460f, 0f, 1f, "0.00");

        // The wrapper lets caption, readout and slider be shown or hidden as one through
        // sliderAlphaPanel. It starts at x 0 with the full width because LabelledSlider adds the
        // margin of 30 itself.
        RectTransform alphaPanel = UiFactory.Rect(page.Transform, "AlphaPanel");
        Top(alphaPanel, 0f, 540f, Width, 80f);
        ui.alpha = LabelledSlider(alphaPanel.Transform, "Alpha", "Tint", 0f, 0f, 1f, "0.00");
        ui.sliderAlphaPanel = alphaPanel.GameObject;
        alphaPanel.GameObject.SetActive(false);

        // Price and button share the line: the amount spans 150 to 350, the button 410 to 610.
        ui.pricePaint = PriceRow(page.Transform, "PaintPrice", 640f);
        ui.paint = PayButton(page.Transform, "PayPaint", "Paint", 640f);
        return page.GameObject;
    }

    private static GameObject BuildWheelPage(Transform parent, TuningUI ui)
    {
        RectTransform page = Page(parent, "WheelsPage");
        ScrollRect list = UiFactory.ScrollList(page.Transform, "WheelList", out RectTransform content, 10f);
        Top(list.GetComponent<RectTransform>()!, 30f, 0f, Inner, 610f);
        ui.contentWheelList = content.Transform;
        // The template hangs under the page and not under content, so it does not count among the
        // list's own entries.
        ui.itemSimple = WheelItemTemplate(page.Transform);

        ui.wheelPrice = PriceRow(page.Transform, "WheelPrice", 640f);
        ui.buyWheels = PayButton(page.Transform, "BuyWheels", "Buy", 640f);
        return page.GameObject;
    }

    /// <summary>
    /// Four sliders at steps of 90; each takes 38 + 40 = 78, so the last ends at 348, well above
    /// the pay line.
    /// </summary>
    private static GameObject BuildSuspensionPage(Transform parent, TuningUI ui)
    {
        RectTransform page = Page(parent, "SuspensionPage");
        ui.susFrontHeight = LabelledSlider(page.Transform, "FrontHeight", "Front height", 0f, MinHeight, MaxHeight, "0.00 m");
        ui.susBackHeight = LabelledSlider(page.Transform, "RearHeight", "Rear height", 90f, MinHeight, MaxHeight, "0.00 m");
        // Despite their names, the two Toe fields hold the camber sliders, from -8 to 8 degrees.
        ui.susFrontToe = LabelledSlider(page.Transform, "FrontCamber", "Front camber", 180f, MinCamber, MaxCamber, "0.0°");
        ui.susBackToe = LabelledSlider(page.Transform, "RearCamber", "Rear camber", 270f, MinCamber, MaxCamber, "0.0°");
        ui.buySuspencionPriceText = PriceRow(page.Transform, "SuspensionPrice", 640f);
        ui.buySuspensionChange = PayButton(page.Transform, "BuySuspension", "Buy", 640f);
        return page.GameObject;
    }

    /// <summary>A wheel button: icon on the left, the price badge on the right. Kept hidden; the list holds copies.</summary>
    private static GameObject WheelItemTemplate(Transform parent)
    {
        Button button = UiFactory.Button(parent, "WheelItem", string.Empty, 30f);
        button.RectTransform.SizeDelta = new Vector2(0f, 110f);
        TuningItemUI item = button.GameObject.AddComponent<TuningItemUI>();
        item.button = button;

        item.iconTuning = UiFactory.Image(button.Transform, "Icon", Color.White);
        item.iconTuning.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(12f, 0f));
        item.iconTuning.PreserveAspect = true;
        // Icon and badge ignore the pointer, so a click on them reaches the button underneath.
        item.iconTuning.RaycastTarget = false;

        Image badge = UiFactory.Image(button.Transform, "PricePanel", new Color(0f, 0f, 0f, 0.35f));
        badge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200f, 56f), new Vector2(-16f, 0f));
        badge.RaycastTarget = false;
        item.pricePanel = badge.GameObject;
        item.priceText = UiFactory.Label(badge.Transform, "Price", "0", 30f, TextAnchor.MiddleCenter);
        item.priceText.Color = PriceColor;
        item.priceText.RectTransform.Stretch(4f);

        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>A caption, a readout of the value in <paramref name="format"/> and the slider below them.</summary>
    private static Slider LabelledSlider(Transform parent, string name, string text, float y, float min, float max, string format)
    {
        Label caption = UiFactory.Label(parent, name + "Label", text, 28f);
        Top(caption.RectTransform, 30f, y, Inner, 36f);
        // Shares the caption's rectangle but is aligned right. It starts from min because the
        // slider does too; the listener below only updates it on later changes. With a min of 0.05
        // and the format "0.00 m" it reads 0.05 m, with the decimal sign of the current culture.
        Label readout = UiFactory.Label(parent, name + "Value", min.ToString(format, CultureInfo.CurrentCulture), 28f, TextAnchor.MiddleRight);
        Top(readout.RectTransform, 30f, y, Inner, 36f);
        Slider slider = UiFactory.Slider(parent, name, min, max, min);
        Top(slider.RectTransform, 30f, y + 38f, Inner, 40f);
        slider.OnValueChanged.AddListener(v => readout.Text = v.ToString(format, CultureInfo.CurrentCulture));
        return slider;
    }

    private static Label PriceRow(Transform parent, string name, float y)
    {
        Label caption = UiFactory.Label(parent, name + "Caption", "Price", 30f);
        Top(caption.RectTransform, 30f, y, 120f, 64f);
        Label price = UiFactory.Label(parent, name, string.Empty, 36f);
        price.Color = PriceColor;
        Top(price.RectTransform, 150f, y, 200f, 64f);
        return price;
    }

    /// <summary>A pay button, hidden until there is something to pay for.</summary>
    private static Button PayButton(Transform parent, string name, string text, float y)
    {
        Button pay = UiFactory.Button(parent, name, text, 32f);
        // Tints the button only if its target graphic is an Image; otherwise it keeps the colour
        // it was created with.
        if (pay.TargetGraphic is Image background)
        {
            background.Color = PayColor;
        }

        Top(pay.RectTransform, Width - 230f, y, 200f, 64f);
        pay.GameObject.SetActive(false);
        return pay;
    }

    /// <summary>A page below the title row, filling the rest of the panel.</summary>
    private static RectTransform Page(Transform parent, string name)
    {
        RectTransform page = UiFactory.Rect(parent, name);
        // Starts under the title row at 100 and is 830 - 110 = 720 high, leaving 10 at the bottom.
        // The pay line at 640 ends at 704 and so fits.
        Top(page, 0f, 100f, Width, Height - 110f);
        // The first page is recognised by its name alone, so this text has to match the one Build
        // passes; a mismatch would hide it at the start.
        if (name != "MainPage")
        {
            page.GameObject.SetActive(false);
        }

        return page;
    }

    /// <summary>Places a rectangle by its top-left corner inside its parent, y growing downwards.</summary>
    private static void Top(RectTransform rt, float x, float y, float width, float height) =>
        rt.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));
}

/*
 * Builds a scene wholly in code that puts the UI controls side by side, filled with sample values.
 * Register hands Build to SceneLoader under the index and name above it, and Build then runs from
 * top to bottom: camera, sprite sheet, canvas, then the columns from left to right. Widgets come
 * from UiFactory, which takes the parent first, and are then placed on their RectTransform. Panel
 * makes the backgrounds of the columns. The live parts are the listeners, which hold the labels
 * and the swatch they update, and FocusOnStart, which acts once the scene starts.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Sandbox.Scenes;

/// <summary>A gallery of every UI widget, for looking at the UI in the window and for screenshots.</summary>
public static class WidgetsScene
{
    public const int BuildIndex = 21;
    public const string Name = "Widgets";

    public static void Register() => SceneLoader.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        SceneParts.MainCamera(new Color(0.16f, 0.18f, 0.22f));

        SpriteSheet sheet = GallerySprites.Make();
        // Set before the labels are made: their sprite tags give only an index, and no sheet is
        // passed to them. The property is static, so the sheet is not tied to this scene.
        SpriteSheet.Default = sheet;

        Canvas canvas = UiFactory.Canvas("Canvas");
        Transform root = canvas.Transform;

        Label title = UiFactory.Label(root, "Title", "<size=56>Widgets</size>  <color=#8FA3BF>every control of the game's UI</color>", 36f);
        // Place takes the anchor, the size and the offset. The anchor (0, 1) is the parent's top
        // left corner and y grows upwards, so (40, -20) means 40 to the right and 20 down.
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1800f, 80f), new Vector2(40f, -20f));

        // Left column: buttons, toggles, sliders, text input.
        Image left = Panel(root, "Controls", new Vector2(40f, -120f), new Vector2(600f, 920f));
        // Made before the button because the button's listener writes to it. The button covers x
        // 30 to 270, so the label starts clear of it at 300.
        Label clicks = UiFactory.Label(left.Transform, "Clicks", "Clicks: 0", 30f);
        clicks.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 64f), new Vector2(300f, -30f));
        Button button = UiFactory.Button(left.Transform, "Button", "Press me");
        button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(240f, 64f), new Vector2(30f, -30f));
        // The listener captures this local, which therefore outlives Build; a new build counts
        // from 0 again. The increment comes before the read, so the first press shows "Clicks: 1".
        int count = 0;
        button.OnClick.AddListener(() => clicks.Text = $"Clicks: {++count}");

        Button disabled = UiFactory.Button(left.Transform, "Disabled", "Disabled");
        disabled.RectTransform.Place(new Vector2(0f, 1f), new Vector2(240f, 64f), new Vector2(30f, -110f));
        disabled.Interactable = false;

        Toggle single = UiFactory.Toggle(left.Transform, "Toggle", "Tilt steering", isOn: true);
        single.RectTransform.Place(new Vector2(0f, 1f), new Vector2(400f, 48f), new Vector2(30f, -200f));

        // Only the three mode toggles below are given this group; "Tilt steering" above gets none
        // and so switches independently of them.
        ToggleGroup group = left.GameObject.AddComponent<ToggleGroup>();
        string[] modes = { "Buttons", "Wheel", "Tilt" };
        for (int i = 0; i < modes.Length; i++)
        {
            Toggle t = UiFactory.Toggle(left.Transform, $"Mode{i}", modes[i], group, isOn: i == 1);
            // The step of 185 leaves 5 between toggles 180 wide: they start at 30, 215 and 400,
            // and the last ends at 580, inside the panel's 600.
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(180f, 48f), new Vector2(30f + (i * 185f), -260f));
        }

        // The text is written by hand to agree with the slider's starting 0.7, because the
        // listener is added only after the slider has that value. Change both together.
        Label volume = UiFactory.Label(left.Transform, "VolumeLabel", "Volume 0.70", 28f);
        volume.RectTransform.Place(new Vector2(0f, 1f), new Vector2(520f, 40f), new Vector2(30f, -330f));
        Slider slider = UiFactory.Slider(left.Transform, "Volume", 0f, 1f, 0.7f);
        slider.RectTransform.Place(new Vector2(0f, 1f), new Vector2(520f, 40f), new Vector2(30f, -375f));
        slider.OnValueChanged.AddListener(v => volume.Text = $"Volume {v:0.00}");

        Slider steps = UiFactory.Slider(left.Transform, "Sensitivity", 1f, 20f, 10f);
        steps.WholeNumbers = true;
        steps.RectTransform.Place(new Vector2(0f, 1f), new Vector2(520f, 40f), new Vector2(30f, -435f));

        TextInput nick = UiFactory.TextInput(left.Transform, "Nickname", "Nickname");
        nick.RectTransform.Place(new Vector2(0f, 1f), new Vector2(520f, 56f), new Vector2(30f, -510f));
        nick.CharacterLimit = 16;
        nick.Text = "Гонщик";
        nick.GameObject.AddComponent<FocusOnStart>();
        TextInput password = UiFactory.TextInput(left.Transform, "Password", "Password");
        password.RectTransform.Place(new Vector2(0f, 1f), new Vector2(520f, 56f), new Vector2(30f, -580f));
        password.ContentType = ContentType.Password;
        password.Text = "secret";

        Label bar = UiFactory.Label(left.Transform, "DamageLabel", "Damage", 28f);
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, 40f), new Vector2(30f, -660f));
        Image hpBack = UiFactory.Image(left.Transform, "DamageBack", UiFactory.WidgetColor);
        // 28 high at -666 has its middle at -680, the same as the label's 40 high at -660, so bar
        // and caption line up.
        hpBack.RectTransform.Place(new Vector2(0f, 1f), new Vector2(400f, 28f), new Vector2(150f, -666f));
        Image hp = UiFactory.Image(hpBack.Transform, "Damage", new Color(0.9f, 0.25f, 0.2f));
        // The fill takes the whole size of its track and FillAmount then cuts it: 0.65 of 400
        // shows 260.
        hp.RectTransform.Stretch();
        hp.Type = ImageType.Filled;
        hp.FillMethod = FillMethod.Horizontal;
        hp.FillAmount = 0.65f;

        Image dialBack = UiFactory.Image(left.Transform, "DialBack", UiFactory.WidgetColor, sheet.Get(9));
        dialBack.RectTransform.Place(new Vector2(0f, 1f), new Vector2(180f, 180f), new Vector2(30f, -715f));
        Image dial = UiFactory.Image(dialBack.Transform, "Dial", new Color(1f, 0.7f, 0.1f), sheet.Get(9));
        dial.RectTransform.Stretch();
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // FillAmount is a fraction of the full turn, so 281 degrees become about 0.78.
        dial.FillAmount = 281f / 360f;
        Image needle = UiFactory.Image(dialBack.Transform, "Needle", Color.White);
        needle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(6f, 80f), Vector2.Zero);
        // Moves the pivot to the middle of the lower edge, so the rotation below swings the needle
        // about its end, at the dial's centre, and not about its own middle.
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.Transform.LocalRotation = Mathf.Euler(0f, 0f, -120f);

        Image faded = UiFactory.Image(left.Transform, "Faded", UiFactory.AccentColor);
        faded.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 180f), new Vector2(250f, -715f));
        // Sits on the image, not on the label; the label is a child of the image, so the one alpha
        // covers both.
        CanvasGroup fade = faded.GameObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        Label fadedText = UiFactory.Label(faded.Transform, "Text", "Canvas group\nalpha 0.5", 30f, TextAnchor.MiddleCenter);
        fadedText.RectTransform.Stretch();

        // Middle column: rich text and languages.
        Image middle = Panel(root, "Texts", new Vector2(680f, -120f), new Vector2(600f, 520f));
        Label ru = UiFactory.Label(middle.Transform, "Russian", "Привет, гонщик!", 40f);
        ru.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 56f), new Vector2(20f, -20f));
        Label tr = UiFactory.Label(middle.Transform, "Turkish", "Şoför ığdır ğüşöç İ", 40f);
        tr.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 56f), new Vector2(20f, -80f));
        Label room = UiFactory.Label(middle.Transform, "Room", "<sprite=8> <sprite=0> Room 1<size=28><color=#4995FF>   Highway</color></size>", 34f);
        room.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 50f), new Vector2(20f, -150f));
        Label players = UiFactory.Label(middle.Transform, "Players", "<pos=0%><sprite=3><pos=40%>3/8", 34f);
        players.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 50f), new Vector2(20f, -205f));
        Label money = UiFactory.Label(middle.Transform, "Money", "<s>12000</s> <color=red>4000</color>", 40f);
        money.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 56f), new Vector2(20f, -260f));
        // Mixes several forms of markup in one label: a named colour, hex colours of six and eight
        // digits, and line breaks written both as a newline and as a tag.
        Label chat = UiFactory.Label(middle.Transform, "Chat", "<color=red>Admin:  </color>Good luck!\n<color=#00ff00ff>Me</color>: hi<br><color=#1a96f6>Anna</color>: <b>unknown tag</b>", 28f);
        chat.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 120f), new Vector2(20f, -320f));
        Label wrapped = UiFactory.Label(middle.Transform, "Wrapped", "A long line wraps at the spaces to fit the width of its rectangle.", 26f, TextAnchor.UpperCenter);
        wrapped.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 70f), new Vector2(20f, -445f));

        // Middle bottom: scroll list.
        ScrollRect list = UiFactory.ScrollList(root, "Cars", out RectTransform content);
        // The panel above ends at 120 + 520 = 640, so the list starts 20 below it; with 380 of
        // height it ends at 1040, level with the left panel.
        list.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(600f, 380f), new Vector2(680f, -660f));
        for (int i = 0; i < 12; i++)
        {
            // Object names count from 0 and captions from 1, so a demo step "press Car0" clicks
            // "Car 1". The sprite cycles through 1, 2 and 3, and the prices run from 5000 to
            // 60000.
            Button row = UiFactory.Button(content.Transform, $"Car{i}", $"<sprite={1 + (i % 3)}> Car {i + 1}   <color=#FFD24A>{(i + 1) * 5000}</color>", 28f);
            // Only the height is given here. Twelve rows of 56 need at least 672, more than the
            // list's 380, so there is something to scroll.
            row.RectTransform.SizeDelta = new Vector2(0f, 56f);
        }

        // Right column: colour picker with a swatch.
        Image right = Panel(root, "Paint", new Vector2(1320f, -120f), new Vector2(560f, 520f));
        Label paint = UiFactory.Label(right.Transform, "PaintLabel", "Paint", 34f);
        paint.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 50f), new Vector2(20f, -15f));
        ColorPicker picker = UiFactory.ColorPicker(right.Transform, "ColorPicker");
        picker.RectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 380f), new Vector2(20f, -80f));
        Image swatch = UiFactory.Image(right.Transform, "Swatch", Color.White);
        swatch.RectTransform.Place(new Vector2(0f, 1f), new Vector2(80f, 380f), new Vector2(460f, -80f));
        // Added before the first colour is assigned below, so that a change raised by that
        // assignment reaches the swatch, which starts white.
        picker.OnColorChanged.AddListener(c => swatch.Color = c);
        picker.CurrentColor = new Color(0.85f, 0.1f, 0.15f);

        Label sprites = UiFactory.Label(root, "SpriteRow", "Sprites: <sprite=0><sprite=1><sprite=2><sprite=3><sprite=7><sprite=8>", 36f);
        sprites.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 60f), new Vector2(1320f, -670f));
    }

    /// <summary>Shows the gallery with the caret in the nickname field.</summary>
    private sealed class FocusOnStart : Behaviour
    {
        /// <summary>
        /// Does nothing on an object without a TextInput. Build adds it to the nickname field
        /// alone, so the two text fields do not compete for the focus.
        /// </summary>
        protected override void Start() => GetComponent<TextInput>()?.ActivateInputField();
    }

    /// <summary>
    /// The topLeft offset runs from the parent's top left corner, with y negative downwards.
    /// Widgets parented to the returned image are placed relative to it, so moving a panel moves
    /// its contents. The columns keep gaps of 40: 40 + 600 + 40 = 680, and 680 + 600 + 40 = 1320.
    /// </summary>
    private static Image Panel(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        Image panel = UiFactory.Image(parent, name, UiFactory.PanelColor);
        panel.RectTransform.Place(new Vector2(0f, 1f), size, topLeft);
        return panel;
    }
}

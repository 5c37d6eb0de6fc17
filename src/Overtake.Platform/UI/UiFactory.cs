/*
 * Assembles UI widgets out of game objects and components. Rect makes a child object with a
 * RectTransform, Image and Label each put one graphic on such an object, and the larger widgets
 * nest these as background, text or handle before adding the interactive component to their root.
 * That component comes after its parts because it is then handed references to them. No state is
 * kept between calls beyond the shared read-only colours, so the returned component is the
 * caller's handle for placing and wiring the widget.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;

namespace Overtake.Platform.UI;

/// <summary>
/// Builds the standard widgets with their parts (background, label, check mark, fill, handle, viewport),
/// so scene builders read like their layout. Every widget comes centred at 100×100; place it afterwards.
/// A text that is a localisation term (the game's own texts are keyed by their English text) is shown as
/// that term, so it follows the language.
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.92f);
    public static readonly Color WidgetColor = new(0.22f, 0.26f, 0.33f);
    public static readonly Color AccentColor = new(0.2f, 0.6f, 1f);

    /// <summary>
    /// Takes no parent, unlike the other builders: the result is a root object for them to build
    /// under.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle under a parent.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        RectTransform rt = Rect(parent, name);
        Image img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// The term check runs once, on the text passed in. A literal text that happens to equal a term
    /// is therefore stored as that term.
    /// </summary>
    public static Label Label(Transform parent, string name, string text, float size = 32f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        RectTransform rt = Rect(parent, name);
        Label label = rt.GameObject.AddComponent<Label>();
        if (Localization.IsTerm(text))
        {
            label.Term = text;
        }
        else
        {
            label.Text = text;
        }

        label.FontSize = size;
        label.Alignment = alignment;
        // Labels sit on top of the widgets they name, so they must let the pointer through to the
        // graphic below.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The background image is the root object, so it both catches the pointer and serves as the
    /// button's target graphic.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, float fontSize = 32f)
    {
        Image bg = Image(parent, name, WidgetColor);
        bg.RectTransform.SizeDelta = new Vector2(240f, 64f);
        Button b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        Label label = Label(bg.Transform, "Text", text, fontSize, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(8f);
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string text, ToggleGroup? group = null, bool isOn = false)
    {
        RectTransform root = Rect(parent, name);
        root.SizeDelta = new Vector2(300f, 48f);
        // An invisible image over the whole 300×48 row catches the pointer. The box, check mark
        // and label all opt out of raycasts, so a press on the text counts like one on the box.
        Image hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Image box = Image(root.Transform, "Background", WidgetColor);
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(4f, 0f));
        box.RaycastTarget = false;
        Image check = Image(box.Transform, "Checkmark", AccentColor);
        check.RectTransform.Stretch(8f);
        check.RaycastTarget = false;
        Label label = Label(root.Transform, "Label", text, 30f);
        label.RectTransform.Stretch();
        // Shrinking the stretched width by 56 and shifting it by half of that moves only the left
        // edge: in a 300-wide row the label runs from 56 to 300, clear of the box.
        label.RectTransform.SizeDelta = new Vector2(-56f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(28f, 0f);
        Toggle t = root.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Graphic = check;
        // The starting state is set silently, so building a toggle raises no change event, and it
        // is in place before the toggle joins its group.
        t.SetIsOnWithoutNotify(isOn);
        t.Group = group;
        return t;
    }

    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        RectTransform root = Rect(parent, name);
        root.SizeDelta = new Vector2(400f, 40f);
        Image bg = Image(root.Transform, "Background", WidgetColor);
        bg.RectTransform.Stretch();
        // A negative size on a stretched rectangle insets it: the 40-high root leaves a bar 16
        // high.
        bg.RectTransform.SizeDelta = new Vector2(0f, -24f);
        RectTransform fillArea = Rect(root.Transform, "Fill Area");
        fillArea.Stretch();
        fillArea.SizeDelta = new Vector2(-20f, -24f);
        Image fill = Image(fillArea.Transform, "Fill", AccentColor);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        RectTransform handleArea = Rect(root.Transform, "Handle Slide Area");
        handleArea.Stretch();
        // The slide area is narrower than the root by one handle width, 400 - 20 = 380, so a
        // 20-wide handle centred on either end of it stays within the root.
        handleArea.SizeDelta = new Vector2(-20f, 0f);
        Image handle = Image(handleArea.Transform, "Handle", Color.White);
        handle.RectTransform.SizeDelta = new Vector2(20f, 0f);
        Slider s = root.GameObject.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        // The range goes in before the value, so the value is applied against the caller's limits
        // and not the component's initial ones. Setting it silently keeps construction from
        // raising a change event.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static TextInput TextInput(Transform parent, string name, string placeholder, float fontSize = 30f)
    {
        Image bg = Image(parent, name, new Color(0.95f, 0.95f, 0.97f));
        bg.RectTransform.SizeDelta = new Vector2(400f, 56f);

        // Text longer than the field is cut at its edges.
        bg.GameObject.AddComponent<RectMask>();
        // The hint and the typed text fill the same area with the same font size and no wrapping,
        // so both start at the same spot and stay on one line.
        Label hint = Label(bg.Transform, "Placeholder", placeholder, fontSize);
        hint.Color = new Color(0.45f, 0.45f, 0.5f);
        hint.WrapText = false;
        hint.RectTransform.Stretch(10f);
        Label text = Label(bg.Transform, "Text", string.Empty, fontSize);
        text.Color = new Color(0.08f, 0.08f, 0.1f);
        text.WrapText = false;
        text.RectTransform.Stretch(10f);
        TextInput input = bg.GameObject.AddComponent<TextInput>();
        input.TargetGraphic = bg;
        input.Placeholder = hint;
        input.TextComponent = text;
        return input;
    }

    /// <summary>A vertical scroll list: a masked viewport and a content rectangle that grows with its rows.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, out RectTransform content, float spacing = 8f)
    {
        Image bg = Image(parent, name, PanelColor);
        bg.RectTransform.SizeDelta = new Vector2(400f, 400f);
        bg.GameObject.AddComponent<RectMask>();
        content = Rect(bg.Transform, "Content");
        // Anchored along the viewport's top edge with the pivot there too, the content takes the
        // viewport's width and grows downwards while its first row stays put.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        VerticalLayoutGroup layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        // The same spacing is used round the edge as between rows: three rows of 40 with spacing 8
        // need 3 × 40 + 2 × 8 + 2 × 8 = 152.
        layout.Padding = Padding.All(spacing);
        ScrollRect scroll = bg.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // The panel is its own viewport: background, mask and ScrollRect share one object, and
        // only the content moves.
        scroll.Viewport = bg.RectTransform;
        return scroll;
    }

    public static ColorPicker ColorPicker(Transform parent, string name)
    {
        RectTransform rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(360f, 300f);
        // No child parts are made here; the component gets just a sized rectangle.
        return rt.GameObject.AddComponent<ColorPicker>();
    }
}

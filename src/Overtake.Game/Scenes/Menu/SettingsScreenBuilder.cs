/*
 * Lays out the settings panel from top to bottom and connects its controls to the SettingsWindow
 * it adds to that panel. Build creates the controls first, through helpers that move a shared y
 * position down as they go, and only then binds the handlers. Grouped toggles report through Bind,
 * checkboxes and sliders directly. The toggle arrays keep the order of their option texts.
 */
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>Builds the settings screen: one row of toggles per setting, two sliders, and the bindings to its handlers.</summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Step between rows; toggles are 48 high, which leaves a gap of 14.
    /// </summary>
    private const float RowHeight = 62f;

    /// <summary>Builds the panel under a canvas rectangle; the returned window has every control set.</summary>
    public static SettingsWindow Build(Transform parent, out Button close)
    {
        Image panel = UiFactory.Image(parent, "SettingsPanel", UiFactory.PanelColor);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1640f, 920f), Vector2.Zero);
        Transform p = panel.Transform;
        Label title = UiFactory.Label(p, "Title", "Settings", 56f);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(600f, 80f), new Vector2(340f, -60f));
        close = UiFactory.Button(p, "Close", "×", 48f);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-56f, -56f));

        SettingsWindow w = panel.GameObject.AddComponent<SettingsWindow>();
        // Offset from the panel's top edge, negative downwards. Each row helper lowers it by
        // RowHeight through ref, so the order of these calls is the order on screen: six rows take
        // it from -150 to -522.
        float y = -150f;
        w.ScreenToggles = Row(p, "Resolution", new[] { "50 %", "75 %", "100 %" }, ref y, 0f);
        w.GraphToggles = Row(p, "Quality", new[] { "Low", "Medium", "High" }, ref y, 0f);
        w.mapOjectToggles = Row(p, "Map detail", new[] { "Low", "Medium", "High" }, ref y, 0f);
        w.FPSToggles = Row(p, "Frame rate", new[] { "30", "60", "120" }, ref y, 0f);
        w.volumeProfileToggles = Row(p, "Look", new[] { "Plain", "Vivid" }, ref y, 0f);
        w.controlType = Row(p, "Controls", new[] { "Buttons", "Wheel", "Tilt" }, ref y, 0f);
        // Single does not move y, so the two checkboxes share a line and the step follows by hand.
        // It also adds 30 to x, which puts this one at 170, in line with the captions.
        w.shadowsToggle = Single(p, "Shadows", new Vector2(140f, y));
        w.bloomToggle = Single(p, "Bloom", new Vector2(480f, y));
        y -= RowHeight;
        w.musicVolume = SliderRow(p, "Volume", 0f, 1f, 1f, ref y);
        w.sensitivitySlider = SliderRow(p, "Camera", 1f, 30f, 10f, ref y);

        // The language column runs down the right side on its own position. Toggle i belongs to
        // LanguageNames[i], as only the shown text goes through Native, which gives English for a
        // name it does not list.
        float ly = -150f;
        w.LanguageToggles = Column(p, "Language", SettingsWindow.LanguageNames.Select(Native).ToArray(), ref ly, 1180f);

        // Bound after the controls exist with their starting values, so creating them calls none
        // of these handlers. A handler bound this way gets no argument and is not told which
        // toggle was chosen.
        Bind(w.ScreenToggles, w.SetResolution);
        Bind(w.GraphToggles, w.SetQuality);
        Bind(w.mapOjectToggles, w.SetMapQuality);
        Bind(w.FPSToggles, w.SetFPS);
        Bind(w.LanguageToggles, w.SetLanguage);
        Bind(w.volumeProfileToggles, w.SetVolumeProfile);
        Bind(w.controlType, w.SetControll);
        // A checkbox has to report both ways, so it does not use Bind, which would drop the switch
        // to off.
        w.shadowsToggle.OnValueChanged.AddListener(_ => w.SetShadows());
        w.bloomToggle.OnValueChanged.AddListener(_ => w.SetBloom());
        w.musicVolume.OnValueChanged.AddListener(w.SetSoundVolume);
        w.sensitivitySlider.OnValueChanged.AddListener(_ => w.OnSensitivitySliderChanged());
        return w;
    }

    /// <summary>Each language under its own name.</summary>
    private static string Native(string language) => language switch
    {
        "Russian" => "Русский",
        "French" => "Français",
        "German" => "Deutsch",
        "Italian" => "Italiano",
        "Turkish" => "Türkçe",
        "Spanish" => "Español",
        _ => "English",
    };

    private static void Bind(Toggle[] toggles, Action handler)
    {
        foreach (Toggle t in toggles)
        {
            // Only the toggle switched on reports, so one choice calls the handler once.
            t.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    handler();
                }
            });
        }
    }

    private static Toggle[] Row(Transform parent, string caption, string[] options, ref float y, float x)
    {
        Label label = UiFactory.Label(parent, caption, caption, 32f);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(260f, 50f), new Vector2(x + 170f, y));
        // The group object is left unplaced: it only carries the ToggleGroup, while the toggles
        // are children of the panel and join the group by reference.
        RectTransform groupRect = UiFactory.Rect(parent, caption + " Group");
        ToggleGroup group = groupRect.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            Toggle t = UiFactory.Toggle(parent, caption + " " + options[i], options[i], group);
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, 48f), new Vector2(x + 420f + (i * 215f), y));
            toggles[i] = t;
        }

        y -= RowHeight;
        return toggles;
    }

    /// <summary>
    /// Like Row but vertical: the caption takes one RowHeight, then each option 56. Object names
    /// use the index, so they stay the same whatever language the texts are in.
    /// </summary>
    private static Toggle[] Column(Transform parent, string caption, string[] options, ref float y, float x)
    {
        Label label = UiFactory.Label(parent, caption, caption, 32f);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(260f, 50f), new Vector2(x + 130f, y));
        y -= RowHeight;
        RectTransform groupRect = UiFactory.Rect(parent, caption + " Group");
        ToggleGroup group = groupRect.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            Toggle t = UiFactory.Toggle(parent, caption + " " + i, options[i], group);
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 48f), new Vector2(x + 150f, y));
            toggles[i] = t;
            y -= 56f;
        }

        return toggles;
    }

    /// <summary>
    /// No group is passed, so this toggle turns on and off independently of the others.
    /// </summary>
    private static Toggle Single(Transform parent, string caption, Vector2 position)
    {
        Toggle t = UiFactory.Toggle(parent, caption, caption);
        t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(260f, 48f), position + new Vector2(30f, 0f));
        return t;
    }

    private static Slider SliderRow(Transform parent, string caption, float min, float max, float value, ref float y)
    {
        Label label = UiFactory.Label(parent, caption, caption, 32f);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(260f, 50f), new Vector2(170f, y));
        Slider s = UiFactory.Slider(parent, caption + " Slider", min, max, value);
        s.RectTransform.Place(new Vector2(0f, 1f), new Vector2(620f, 40f), new Vector2(420f, y));
        y -= RowHeight;
        return s;
    }
}

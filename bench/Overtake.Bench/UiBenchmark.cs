/*
 * Drives a headless UI and reports the time and the allocated bytes of one frame. Run builds the
 * HUD, swaps the static pointer feed for a fixed one, and steps a HeadlessHost whose Draw is the
 * event system's layout update. The nested HudWriter sits on the canvas and makes the workload:
 * Run flips its Changing flag between the two measurements, and its Update copies one row of
 * prepared texts into the labels. Build has to fill the writer before the first frame runs.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Bench;

/// <summary>
/// A run HUD of 40 widgets on a 1920×1080 canvas with a hovering mouse; five rich-text labels are written
/// every frame. Timed with new texts each frame; allocations measured with the same texts written again.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    /// <summary>
    /// Serves as run length, as the divisor that turns a run's seconds into one frame's (0.3 s /
    /// 600 = 0.5 ms), and as the lowest layout count accepted at the end.
    /// </summary>
    private const int FramesPerRun = 600;

    public string Name => "ui";

    public void Run(BenchOutput output)
    {
        Engine.Reset();
        Canvas.SetScreenSize(1920, 1080);
        var hud = Build();
        EventSystem events = Engine.Service<EventSystem>();
        Action<UiInputFrame>? oldFeed = EventSystem.Feed;
        EventSystem.Feed = static f => f.Pointers.Add(new PointerState(0, new Vector2(700f, 300f), false));
        var host = new HeadlessHost(1f / 60f) { Draw = events.UpdateLayout };
        try
        {
            hud.Changing = true;
            double seconds = Measure.MedianSeconds(() => host.Frames(FramesPerRun), runs: 15, warmup: 3);
            output.Report("frame_ms", seconds / FramesPerRun * 1e3, "ms");

            hud.Changing = false;
            // Lets the switch settle: the first of these frames still replaces the last changing
            // row with row 0, and that must not count as steady-state allocation.
            host.Frames(10);
            output.Report("frame_bytes", Measure.BytesPerCall(host.Frame, 3000), "B");

            // Guards against a fast result that comes from skipped layout. The counts cover the
            // whole benchmark, and both figures are already reported when this throws.
            if (hud.Labels.Any(l => l.LayoutCount < FramesPerRun))
            {
                throw new InvalidOperationException("the labels were not laid out every frame");
            }
        }
        finally
        {
            // The feed is static and would outlive this benchmark, so the earlier one goes back
            // even after a failure.
            EventSystem.Feed = oldFeed;
            Engine.Reset();
        }
    }

    private static HudWriter Build()
    {
        Canvas canvas = UiFactory.Canvas("HUD");
        Transform root = canvas.Transform;
        var labels = new Label[5];
        string[] prefixes = { "score", "overtake", "speed", "combo", "money" };
        for (int i = 0; i < 5; i++)
        {
            labels[i] = UiFactory.Label(root, prefixes[i], string.Empty, 36f);
            labels[i].RectTransform.Place(new Vector2(0f, 1f), new Vector2(500f, 60f), new Vector2(20f, -20f - (i * 64f)));
        }

        // 35 more widgets: panels with groups, buttons, filled bars, toggles, sliders, plain labels.
        for (int i = 0; i < 2; i++)
        {
            Image panel = UiFactory.Image(root, $"Panel{i}", UiFactory.PanelColor);
            panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(400f, 300f), new Vector2(-20f, -20f - (i * 320f)));
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        }

        for (int i = 0; i < 10; i++)
        {
            Button b = UiFactory.Button(root, $"Button{i}", $"Button {i}");
            b.RectTransform.Place(new Vector2(0f, 0f), new Vector2(160f, 64f), new Vector2(20f + (i * 170f), 20f));
            b.OnClick.AddListener(static () => { });
        }

        for (int i = 0; i < 5; i++)
        {
            Image bar = UiFactory.Image(root, $"Bar{i}", UiFactory.AccentColor);
            bar.Type = ImageType.Filled;
            // Fills run 0, 0.2, 0.4, 0.6 and 0.8, so the bars cover empty and partial but not
            // full.
            bar.FillAmount = 0.2f * i;
            bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300f, 20f), new Vector2(0f, -20f - (i * 30f)));
        }

        for (int i = 0; i < 4; i++)
        {
            Toggle t = UiFactory.Toggle(root, $"Toggle{i}", $"Mode {i}", null, i == 0);
            t.RectTransform.Place(new Vector2(1f, 0f), new Vector2(200f, 48f), new Vector2(-20f, 120f + (i * 56f)));
        }

        for (int i = 0; i < 3; i++)
        {
            Slider s = UiFactory.Slider(root, $"Slider{i}", 0f, 1f, 0.5f);
            s.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 40f), new Vector2(0f, -100f * i));
        }

        for (int i = 0; i < 11; i++)
        {
            Label l = UiFactory.Label(root, $"Static{i}", $"<color=#FFD24A>Label</color> {i}", 24f);
            l.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 32f), new Vector2(-600f + (i * 110f), 120f));
        }

        HudWriter writer = canvas.GameObject.AddComponent<HudWriter>();
        writer.Labels = labels;
        writer.Texts = new string[60][];
        // Formatting all 60 rows here keeps string building out of the measured frames. Every
        // value depends on f, so neighbouring rows differ in all five texts, as do rows 59 and 0
        // at the wrap.
        for (int f = 0; f < 60; f++)
        {
            writer.Texts[f] = new[]
            {
                $"<size=48>{(f * 137) + 10000}</size> <color=#FFD24A>x{1 + (f % 5)}</color>",
                $"Overtake <color=#4995FF>+{f * 10}</color> <sprite=1>",
                $"<color=red>{120 + f}</color> km/h",
                $"Combo <s>{f}</s> <size=28>{f * 2}</size>",
                $"<pos=0%>Money<pos=50%>{f * 1000}",
            };
        }

        return writer;
    }

    private sealed class HudWriter : Behaviour
    {
        public Label[] Labels = Array.Empty<Label>();
        /// <summary>
        /// One row per frame, each in the order of Labels and at least as long. The empty default
        /// would make Update throw.
        /// </summary>
        public string[][] Texts = Array.Empty<string[]>();
        public bool Changing;
        private int frame;

        protected internal override void Update()
        {
            // While Changing is set the rows cycle, so frame 61 shows row 0 again; otherwise row 0
            // is rewritten and the counter stands still.
            string[] texts = Texts[Changing ? frame++ % Texts.Length : 0];
            for (int i = 0; i < Labels.Length; i++)
            {
                Labels[i].Text = texts[i];
            }
        }
    }
}

using System.Globalization;
using System.Text;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;
using Overtake.Render;
using Raylib_cs;
using Transform = Overtake.Platform.Core.Transform;

namespace Overtake;

/// <summary>
/// Hook for scripted window sessions, off unless <c>OVERTAKE_PROBE_DIR</c> names a folder. Then F9 writes
/// <c>ui-N.txt</c> there (every interactable widget and every visible label with its text and window
/// rectangle, top-left origin, one tab-separated line each; in a run also each traffic car's place seen
/// from the player's car, so a script can aim its key presses) and F12 saves the window as <c>shot-N.png</c>.
/// Files appear whole (written aside, then renamed), so a script can wait for them.
/// </summary>
internal sealed class TestProbe : IHostModule
{
    public const string Variable = "OVERTAKE_PROBE_DIR";

    private readonly string dir;
    private bool dumpAsked;
    private bool shotAsked;
    private int dumps;
    private int shots;

    private TestProbe(string dir) => this.dir = dir;

    /// <summary>Registers the probe when a folder is named; call after the other modules so it sees their drawing.</summary>
    public static void Install(string? dir)
    {
        if (string.IsNullOrWhiteSpace(dir))
        {
            return;
        }

        Directory.CreateDirectory(dir);
        HostModules.Register(new TestProbe(dir));
        Log.Info($"test probe on: F9 lists the widgets, F12 saves the window, into {dir}");
    }

    public void Init(HostContext context)
    {
    }

    public void BeforeFrame(HostContext context)
    {
        dumpAsked |= Raylib.IsKeyPressed(KeyboardKey.F9);
        shotAsked |= Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    public void DrawOverlay(HostContext context)
    {
        if (dumpAsked)
        {
            dumpAsked = false;
            string path = Path.Combine(dir, $"ui-{++dumps}.txt");
            WhollyWrite(path, tmp => File.WriteAllText(tmp, DescribeWidgets()));
        }

        if (shotAsked)
        {
            shotAsked = false;
            string path = Path.Combine(dir, $"shot-{++shots}.png");
            WhollyWrite(path, tmp => WindowCapture.SavePng(tmp));
            Log.Info($"probe wrote {path}");
        }
    }

    public void Shutdown(HostContext context)
    {
    }

    private static void WhollyWrite(string path, Action<string> write)
    {
        string tmp = path + ".tmp";
        write(tmp);
        File.Move(tmp, path, true);
    }

    /// <summary>kind, path, text, x, y, width, height — in window pixels from the top-left.</summary>
    private static string DescribeWidgets()
    {
        var text = new StringBuilder();
        foreach (Selectable s in EngineObject.FindObjectsByType<Selectable>())
        {
            if (s.IsInteractable() && Visible(s))
            {
                Line(text, s.GetType().Name, s, s.GameObject.GetComponentInChildren<Label>()?.Text ?? string.Empty);
            }
        }

        foreach (ColorPicker p in EngineObject.FindObjectsByType<ColorPicker>())
        {
            if (p.IsActiveAndEnabled && Visible(p))
            {
                Line(text, "ColorPicker", p, string.Empty);
            }
        }

        foreach (Label l in EngineObject.FindObjectsByType<Label>())
        {
            if (l.IsActiveAndEnabled && l.Text.Length > 0 && Visible(l))
            {
                Line(text, "Label", l, l.Text);
            }
        }

        // Traffic as the driver sees it: metres to the right (x) and ahead (z) of the player's car.
        VehicleController? player = VehicleRegistry.Instance.PlayerVehicle;
        if (player != null && EngineObject.Alive(player))
        {
            foreach (BotAI bot in EngineObject.FindObjectsByType<BotAI>())
            {
                System.Numerics.Vector3 local = player.Transform.InverseTransformPoint(bot.Transform.Position);
                text.Append(CultureInfo.InvariantCulture, $"Traffic\t{bot.GameObject.Name}\t\t{local.X:F0}\t{local.Z:F0}\t0\t0\n");
            }
        }

        return text.ToString();
    }

    /// <summary>Not faded out by a canvas group above it, and its centre not scrolled out of a mask.</summary>
    private static bool Visible(Component c)
    {
        System.Numerics.Vector2 centre = c.GetComponent<RectTransform>()?.ScreenRect.Center ?? default;
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha <= 0.01f)
            {
                return false;
            }

            if (t.GameObject.GetComponent<RectMask>() is { Enabled: true } && t.GameObject.GetComponent<RectTransform>() is { } area
                && !area.ScreenRect.Contains(centre))
            {
                return false;
            }
        }

        return true;
    }

    private static void Line(StringBuilder text, string kind, Component c, string label)
    {
        RectTransform? rt = c.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        var path = new List<string>();
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            path.Add(t.GameObject.Name);
        }

        path.Reverse();
        Rect r = rt.ScreenRect;
        float top = Canvas.ScreenHeight - r.YMax;
        text.Append(CultureInfo.InvariantCulture, $"{kind}\t{string.Join('/', path)}\t{label.Replace('\n', ' ').Replace('\t', ' ')}\t{r.X:F0}\t{top:F0}\t{r.Width:F0}\t{r.Height:F0}\n");
    }
}

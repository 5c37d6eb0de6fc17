using System.Globalization;
using System.Text;
using Overtake.Game.Garage;
using Overtake.Game.Multiplayer;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;
using Overtake.Render;
using Overtake.Sandbox.Steps;
using Raylib_cs;
using Transform = Overtake.Platform.Core.Transform;

namespace Overtake;

/// <summary>
/// Hook for scripted window sessions, off unless <c>OVERTAKE_PROBE_DIR</c> names a folder. Then F9 writes
/// <c>ui-N.txt</c> there (every interactable widget and every visible label with its text and window
/// rectangle, top-left origin, one tab-separated line each; in a run also each traffic car's place seen
/// from the player's car, so a script can aim its key presses, with the network clock and the world place of
/// every traffic car and car, so the lists of two devices of a room compare; a "probe" step asks the same) and F12 saves the window as <c>shot-N.png</c>.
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
        DemoSteps.ProbeAvailable = true;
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
        if (dumpAsked || DemoSteps.ProbePending)
        {
            dumpAsked = false;
            string path = Path.Combine(dir, $"ui-{++dumps}.txt");
            WhollyWrite(path, tmp => File.WriteAllText(tmp, DescribeWidgets()));
            DemoSteps.ProbeWritten();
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

        // Traffic as the driver sees it: metres to the right (x) and ahead (z) of the player's car. Each traffic
        // and car line also carries the room's network clock and the world position, so the lists of two
        // devices of one room can be laid side by side: the pool id names the same car on every device.
        VehicleController? player = VehicleRegistry.Instance.PlayerVehicle;
        bool hasPlayer = player != null && EngineObject.Alive(player);
        string clock = Clock();
        Dictionary<BotAI, string> pools = PoolIds();
        foreach (BotAI bot in EngineObject.FindObjectsByType<BotAI>())
        {
            System.Numerics.Vector3 p = bot.Transform.Position;
            System.Numerics.Vector3 local = hasPlayer ? player!.Transform.InverseTransformPoint(p) : default;
            string pool = pools.GetValueOrDefault(bot, string.Empty);
            text.Append(CultureInfo.InvariantCulture, $"Traffic\t{bot.GameObject.Name}\t{pool}\t{local.X:F0}\t{local.Z:F0}\t0\t0\t{clock}\t{p.X:F2}\t{p.Y:F2}\t{p.Z:F2}\t{bot.completedDistance:F2}\n");
        }

        // Every car of the run, this device's own and the other players': owner, place and body paint.
        foreach (VehicleController car in VehicleRegistry.Instance.AllVehicles)
        {
            if (!EngineObject.Alive(car) || !car.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            System.Numerics.Vector3 p = car.Transform.Position;
            System.Numerics.Vector3 local = hasPlayer ? player!.Transform.InverseTransformPoint(p) : default;
            NetworkView? view = car.GetComponent<NetworkView>();
            string owner = view == null ? "local" : view.IsMine ? "mine" : "remote";
            int actor = view?.OwnerActorNumber ?? 0;
            text.Append(CultureInfo.InvariantCulture, $"Car\t{car.GameObject.Name}\t{owner}\t{local.X:F0}\t{local.Z:F0}\t0\t0\t{clock}\t{p.X:F2}\t{p.Y:F2}\t{p.Z:F2}\t{actor}\t{BodyPaint(car)}\t{car.Speed:F1}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// The network time the positions belong to: the clock of the last physics step, which the road's traffic
    /// keeps in a room (a frame drawn later would stamp them up to a frame late); empty outside a room.
    /// </summary>
    private static string Clock()
    {
        if (!NetworkClient.InRoom)
        {
            return string.Empty;
        }

        double time = NewTrafficManager.instance is { online: true } road && EngineObject.Alive(road) ? road.serverTime : NetworkClient.Time;
        return time.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>Each pooled traffic car's id: "lane.index" in the road's traffic, "mp.index" in the master's pool.</summary>
    private static Dictionary<BotAI, string> PoolIds()
    {
        var ids = new Dictionary<BotAI, string>();
        if (NewTrafficManager.instance is { } road && EngineObject.Alive(road))
        {
            for (int k = 0; k < road.lanes.Count; k++)
            {
                for (int i = 0; i < road.lanes[k].bots.Count; i++)
                {
                    ids[road.lanes[k].bots[i]] = string.Create(CultureInfo.InvariantCulture, $"{k}.{i}");
                }
            }
        }

        if (TrafficMP_manager.instance is { } master && EngineObject.Alive(master))
        {
            for (int i = 0; i < master.bots.Count; i++)
            {
                ids[master.bots[i]] = string.Create(CultureInfo.InvariantCulture, $"mp.{i}");
            }
        }

        return ids;
    }

    /// <summary>The body's paint as drawn, "r,g,b" from 0 to 1; empty for a car without a customisation part.</summary>
    private static string BodyPaint(VehicleController car)
    {
        CarAndTuningInfo? info = car.GetComponent<CarAndTuningInfo>();
        MeshRenderer? body = info?.fullBodyMesh.FirstOrDefault(r => r != null && r.SharedMaterial != null);
        if (body?.SharedMaterial is not { } material)
        {
            return string.Empty;
        }

        Overtake.Platform.Core.Color c = material.GetColor("_BaseColor");
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:F3},{c.g:F3},{c.b:F3}");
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

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox.Driving;
using Overtake.Sandbox.Online;

namespace Overtake.Bench;

/// <summary>
/// A real run on map A: booted through the boot scene's managers, the player's car driven by itself along
/// the road at 150 km/h for 30 simulated seconds (timed once it has got up to that speed). Headless: time and
/// bytes of one physics step. In the window (the executable under Xvfb, 1280×720, quality 1): median and 99th
/// percentile frame times. The headless step is measured again in a room of four (see RunBenchmark.Room.cs).
/// OVERTAKE_BENCH_HEADLESS=1 in the environment leaves out the window part.
/// </summary>
public sealed partial class RunBenchmark : IBenchmark
{
    private const int WarmupSteps = 250;
    private const int Steps = 1500;

    public string Name => "run";

    /// <summary>Simulated seconds of the autodrive measured at each density, once it is up to speed.</summary>
    private const float AutodriveSeconds = 90f;

    public void Run(BenchOutput output)
    {
        Headless(output);
        RoomHeadless(output);
        for (int density = 0; density <= 2; density++)
        {
            Autodrive(output, density);
        }

        if (Environment.GetEnvironmentVariable("OVERTAKE_BENCH_HEADLESS") != "1")
        {
            Window(output);
        }
    }

    private static void Headless(BenchOutput output) => InMap(density: null, host =>
    {
        // Up to cruising speed first (the car needs about 20 s from a standstill), so the steps timed are at 150 km/h.
        AutoDriver driver = AutoDriver.Install();
        host.Frames(WarmupSteps);
        host.Until(() => (VehicleRegistry.Instance.PlayerVehicle?.Speed ?? 0f) >= driver.cruiseSpeed - 5f, 40f);

        var times = new double[Steps];
        double speedSum = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            speedSum += VehicleRegistry.Instance.PlayerVehicle?.Speed ?? 0f;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        output.Report("step_ms", Measure.Median(times) * 1e3, "ms");
        output.Report("step_bytes", bytes / (double)Steps, "B");
        output.Report("speed_mean_kmh", speedSum / Steps, "km/h");
    });

    /// <summary>
    /// The autodrive as the measure of how the traffic lets a good driver go: from the start location on map A
    /// at one density, its mean speed and its overtakes a minute over <see cref="AutodriveSeconds"/> simulated
    /// seconds after it first reaches 100 km/h (crashes and all).
    /// </summary>
    private static void Autodrive(BenchOutput output, int density) => InMap(density, host =>
    {
        AutoDriver.Install();
        host.Until(() => (VehicleRegistry.Instance.PlayerVehicle?.Speed ?? 0f) >= 100f, 40f);
        KP_PlayerHandler player = MultiplayerGameManager.instance!.my_car!;
        int overtakes = player.sumOvertaking;
        float score = player.score;
        int steps = (int)(AutodriveSeconds / Time.FixedDeltaTime);
        double speedSum = 0;
        for (int i = 0; i < steps; i++)
        {
            host.Frame();
            speedSum += VehicleRegistry.Instance.PlayerVehicle?.Speed ?? 0f;
        }

        string d = density.ToString(CultureInfo.InvariantCulture);
        output.Report("autodrive_kmh_d" + d, speedSum / steps, "km/h");
        output.Report("overtakes_per_min_d" + d, (player.sumOvertaking - overtakes) / (AutodriveSeconds / 60f), "1/min");
        output.Report("autodrive_damage_d" + d, player.damage, "damage");
        output.Report("coins_per_min_d" + d, (player.score - score) / (AutodriveSeconds / 60f), "coins/min");
    });

    /// <summary>Boots headless into map A (at a stored traffic density, when given) with a fresh store, runs the body once the player's car is there, and cleans up.</summary>
    private static void InMap(int? density, Action<HeadlessHost> body) => InMap(density, null, body);

    /// <summary>
    /// As above; with a room, the map is opened through the room server at that port (the room created when it
    /// is not there yet), and the frames before the body run at the real frame rate, as the connection needs.
    /// </summary>
    private static void InMap(int? density, (int Port, string Name)? room, Action<HeadlessHost> body)
    {
        string dir = Path.Combine(Path.GetTempPath(), "overtake-bench-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Engine.Reset();
            Storage.Open(dir);
            if (density is int d)
            {
                Storage.SetInt(Overtake.Game.Garage.GarageSystem.DensityKey, d);
            }

            AppConfig.UseDefaults();
            AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{ClosedPort()}/");
            GameScenes.RegisterAll();
            BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
            if (room is { } r)
            {
                AppConfig.Set(ConfigKeys.RoomServer, $"local=127.0.0.1:{r.Port}");
            }
            else
            {
                StartGameManager.SceneOverride = MapScene.GameOnline;
            }

            BootScene.BeforeFirstScene();
            if (room is { } joining)
            {
                RoomSession.Start(joining.Name, MapScene.GameOnline, RoomAppVersion);
            }

            SceneLoader.LoadSceneNow(BootScene.Name);

            var host = new HeadlessHost(Time.FixedDeltaTime);
            Func<bool> ready = () => NewTrafficManager.instance != null && MultiplayerGameManager.instance?.my_car != null && VehicleRegistry.Instance.PlayerVehicle != null;
            if (!(room == null ? host.Until(ready, 30f) : PacedUntil(host, ready, 30)))
            {
                Console.Error.WriteLine("run: the map did not come up with a player's car within 30 s");
                return;
            }

            body(host);
        }
        finally
        {
            Engine.Reset();
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Window(BenchOutput output)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Overtake.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"run: the game is not built next to the benchmarks ({game})");
            return;
        }

        string[] drive = { "--scene", MapScene.GameOnline, "--autodrive" };
        (double Frames, double Median, double P99)? run = Frames(game, drive, 1280, 720, 1, 1800);
        if (run is not { } sd)
        {
            return;
        }

        output.Report("frames", sd.Frames, "frames");
        output.Report("frame_median_ms", sd.Median, "ms");
        output.Report("frame_p99_ms", sd.P99, "ms");

        // The garage against a run in the same window at the same quality, then a run at 1080p on high quality
        // against the one above; both ratios go out under "window.".
        (double Frames, double Median, double P99)? menu = Frames(game, Array.Empty<string>(), 1280, 720, 1, 900);
        (double Frames, double Median, double P99)? hd = Frames(game, drive, 1920, 1080, 2, 900);
        string name = output.Benchmark;
        output.Benchmark = "window";
        try
        {
            if (menu is { } m)
            {
                output.Report("menu_median_ms", m.Median, "ms");
                output.Report("menu_over_run", m.Median / sd.Median, "x");
            }

            if (hd is { } h)
            {
                output.Report("hd_median_ms", h.Median, "ms");
                output.Report("hd_over_sd", h.Median / sd.Median, "x");
            }
        }
        finally
        {
            output.Benchmark = name;
        }
    }

    /// <summary>
    /// The executable under Xvfb (or on the display there is) for a number of frames at a window size and quality,
    /// with extra arguments (a scene, the autodrive; none opens the garage); the frame times it reports at the end.
    /// </summary>
    private static (double Frames, double Median, double P99)? Frames(string game, string[] extra, int width, int height, int quality, int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "overtake-bench-run-" + Guid.NewGuid().ToString("N"));
        string configDir = Path.Combine(dir, "config");
        Directory.CreateDirectory(configDir);
        File.WriteAllText(Path.Combine(configDir, "settings.json"), $"{{ \"{ConfigKeys.InternetCheckUrl}\": \"http://127.0.0.1:{ClosedPort()}/\" }}");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!display)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"-screen 0 {width}x{height}x24"));
            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(game);
        foreach (string a in extra)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (string a in new[]
        {
            "--quality", quality.ToString(CultureInfo.InvariantCulture),
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
            "--screenshot", Path.Combine(dir, "shot.png"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "data"), "--config-dir", configDir,
        })
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            Match? last = null;
            var clock = Stopwatch.StartNew();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null && clock.Elapsed.TotalSeconds < 300)
            {
                Match m = FramesLine().Match(line);
                if (m.Success)
                {
                    last = m;
                }
            }

            if (!process.WaitForExit(10000))
            {
                process.Kill(entireProcessTree: true);
            }

            if (last == null)
            {
                Console.Error.WriteLine($"run: the game reported no frame times ({string.Join(' ', extra)} {width}x{height} quality {quality})");
                return null;
            }

            return (
                double.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture),
                double.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture),
                double.Parse(last.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A loopback port nothing listens on: the run's internet check fails at once, with no network.</summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"(\d+) frames, mean frame time [\d.]+ ms, median ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex FramesLine();
}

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

namespace Overtake.Bench;

/// <summary>
/// A real run on map A: booted through the boot scene's managers, the player's car driven by itself along
/// the road at 150 km/h for 30 simulated seconds (timed once it has got up to that speed). Headless: time and
/// bytes of one physics step. In the window (the executable under Xvfb, 1280×720, quality 1): median and 99th
/// percentile frame times. OVERTAKE_BENCH_HEADLESS=1 in the environment leaves out the window part.
/// </summary>
public sealed partial class RunBenchmark : IBenchmark
{
    private const int WarmupSteps = 250;
    private const int Steps = 1500;

    public string Name => "run";

    public void Run(BenchOutput output)
    {
        Headless(output);
        if (Environment.GetEnvironmentVariable("OVERTAKE_BENCH_HEADLESS") != "1")
        {
            Window(output);
        }
    }

    private static void Headless(BenchOutput output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "overtake-bench-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Engine.Reset();
            Storage.Open(dir);
            AppConfig.UseDefaults();
            AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{ClosedPort()}/");
            GameScenes.RegisterAll();
            BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
            StartGameManager.SceneOverride = MapScene.GameOnline;
            BootScene.BeforeFirstScene();
            SceneLoader.LoadSceneNow(BootScene.Name);

            var host = new HeadlessHost(Time.FixedDeltaTime);
            if (!host.Until(() => NewTrafficManager.instance != null && VehicleRegistry.Instance.PlayerVehicle != null, 30f))
            {
                Console.Error.WriteLine("run: the map did not come up with a player's car within 30 s");
                return;
            }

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
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }

        foreach (string a in new[]
        {
            game, "--scene", MapScene.GameOnline, "--autodrive", "--quality", "1", "--width", "1280", "--height", "720",
            "--screenshot", Path.Combine(dir, "run.png"), "--frames", "1800",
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
                Console.Error.WriteLine("run: the game reported no frame times");
                return;
            }

            output.Report("frames", double.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), "frames");
            output.Report("frame_median_ms", double.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture), "ms");
            output.Report("frame_p99_ms", double.Parse(last.Groups[3].Value, CultureInfo.InvariantCulture), "ms");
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

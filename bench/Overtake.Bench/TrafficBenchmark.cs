using System.Diagnostics;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Persistence;
using Overtake.Sandbox.Fixtures;

namespace Overtake.Bench;

/// <summary>
/// Map A with its 39 pooled traffic cars and the scripted player at 150 km/h for 5 simulated minutes (after one
/// minute of warm-up):
/// how much faster than real time the run goes, the main-thread time of one traffic pass, and the bytes a
/// physics step allocates in steady state (passes included).
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    private const int Steps = 15000;
    private const int WarmupSteps = 3000;

    public string Name => "traffic";

    public void Run(BenchOutput output)
    {
        Engine.Reset();
        Storage.Open(Path.Combine(Path.GetTempPath(), "overtake-bench-traffic"));
        GameScenes.RegisterAll();

        // Building map A (road, scenery, traffic templates): the first build, then the median of a few more.
        long buildStart = Stopwatch.GetTimestamp();
        SceneLoader.LoadSceneNow(MapScene.GameOnline);
        output.Report("scene_first_build_ms", Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds, "ms");
        output.Report("scene_build_ms", Measure.MedianSeconds(() => SceneLoader.LoadSceneNow(MapScene.GameOnline), runs: 5, warmup: 1) * 1e3, "ms");

        MapTestFixture fixture = MapTestFixture.Load(MapScene.GameOnline, 150f, randomSeed: 1234);
        fixture.Seconds(5f);
        int cars = fixture.Cars.Count();
        if (cars != 39)
        {
            throw new InvalidOperationException($"expected 39 pooled cars, found {cars}");
        }

        // A simulated minute first: the measured minutes run the optimised code, not the first tiers of the JIT.
        fixture.Steps(WarmupSteps);
        long start = Stopwatch.GetTimestamp();
        fixture.Steps(Steps);
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        output.Report("realtime_x", Steps * Time.FixedDeltaTime / wall, "x");

        // 1000 steps hold 20 passes with their jobs, placements and recycling.
        output.Report("step_bytes", Measure.BytesPerCall(() => fixture.Steps(1), 1000), "B");
        output.Report("active_cars", fixture.ActiveCars, "cars");

        // Passes timed one by one: the manager's own countdown is held off and each second the pass runs here,
        // on the nearest sample the job would have found.
        NewTrafficManager traffic = fixture.Traffic;
        var times = new double[300];
        for (int i = 0; i < times.Length; i++)
        {
            traffic.timer = float.MaxValue;
            fixture.Steps(50);
            float nearest = NearestSample(traffic);
            long passStart = Stopwatch.GetTimestamp();
            traffic.UpdateTraffic(nearest);
            times[i] = Stopwatch.GetElapsedTime(passStart).TotalSeconds;
        }

        output.Report("pass_ms", Measure.Median(times) * 1e3, "ms");

        // Steps between passes, for comparison: what the per-step work (drive, braking rays) allocates.
        traffic.timer = float.MaxValue;
        output.Report("step_bytes_between_passes", Measure.BytesPerCall(() => fixture.Steps(1), 500), "B");
    }

    private static float NearestSample(NewTrafficManager traffic)
    {
        using var nearestT = TempBuffer<float>.Create(1);
        using var dist = TempBuffer<float>.Create(1);
        new NearestPointJob
        {
            playerPosition = traffic.player!.Position,
            spline = traffic.nativeSpline!,
            nearestT = nearestT,
            dist = dist,
            splineDist = traffic.splinesDistance,
        }.Run();
        return nearestT[0];
    }
}

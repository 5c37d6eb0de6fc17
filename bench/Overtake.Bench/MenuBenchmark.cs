/*
 * Boots the game's managers from a small scene of its own, loads the menu scene over them and lets
 * a headless host run frames, timing first idle frames and then car switches. Storage points at a
 * temporary folder before anything loads, and the finally block resets the engine before deleting
 * that folder.
 */
using System.Diagnostics;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Bench;

/// <summary>
/// The real menu scene over the content catalogue, headless: the garage's frame work with the UI laid out
/// (no drawing), and switching the car on show (the pick and the frame that follows), every car already
/// built once.
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    private const int Frames = 300;

    public string Name => "menu";

    public void Run(BenchOutput output)
    {
        Engine.Reset();
        // The process id keeps two benchmark processes from sharing a data folder.
        string data = Path.Combine(Path.GetTempPath(), "overtake-bench-menu-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Storage.Open(data);
        Canvas.SetScreenSize(1920, 1080);
        try
        {
            CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
            GameScenes.RegisterAll();
            // The menu needs these managers in place, so this scene must load before it; the
            // garage and the car count below come from their instances.
            SceneLoader.Register(90, "BenchBoot", _ =>
            {
                CarsManager cars = new GameObject("CarsManager").AddComponent<CarsManager>();
                catalogue.ApplyTo(cars);
                new GameObject("MoneySystem").AddComponent<MoneySystem>();
                new GameObject("GameStats").AddComponent<GameStats>();
            });
            SceneLoader.LoadSceneNow(90);
            EventSystem events = Engine.Service<EventSystem>();
            var host = new HeadlessHost(1f / 60f) { Draw = events.UpdateLayout };
            host.Frames(2);
            SceneLoader.LoadSceneNow(MenuScene.BuildIndex);
            host.Frames(60);

            double frame = Measure.MedianSeconds(() => host.Frames(Frames), runs: 9, warmup: 2);
            output.Report("frame_ms", frame / Frames * 1e3, "ms");

            GarageSystem garage = GarageSystem.instance!;
            int count = CarsManager.instance!.cars.Count;
            // One untimed visit to each car keeps the cost of its first build out of the switch
            // figure.
            for (int i = 0; i < count; i++)
            {
                garage.SpawnCar(i);
                host.Frame();
            }

            var times = new double[count * 3];
            for (int n = 0; n < times.Length; n++)
            {
                long start = Stopwatch.GetTimestamp();
                // Stepping by 5 makes consecutive picks differ: 12 cars give 0, 5, 10, 3, 8, 1.
                garage.SpawnCar((n * 5) % count);
                host.Frame();
                times[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            output.Report("switch_ms", Measure.Median(times), "ms");
        }
        finally
        {
            Engine.Reset();
            try
            {
                // A file still held open only leaves the folder behind; an exception thrown here
                // would replace one from the benchmark itself.
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Services;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Driving;

/// <summary>
/// A run on a flat test map: the content catalogue's first four cars (the real car templates), the ads manager, a
/// minimal HUD with the buttons the game-scene manager binds, a straight 2 km road and the run dressing.
/// Start location 0 has two spawn points, start location 1 four.
/// </summary>
public class RunFixture : GameTestScope
{
    public const int CarCount = 4;

    private static readonly string[] Cars;

    // The run's cars are the game's own car templates, built from the content files; registered before any
    // test's resource snapshot, so every test sees them.
    static RunFixture() => Cars = RegisterCars();

    public RunFixture()
    {
        Canvas.SetScreenSize(1920, 1080);
    }

    public RunScene Run { get; private set; } = null!;

    public UI_Game Hud { get; private set; } = null!;

    public SplineContainer Road { get; private set; } = null!;

    public MultiplayerGameManager Manager => Run.Manager;

    public static string CarName(int i) => Cars[i];

    public static Vector3 SpawnPosition(int location, int point) => new((point * 3.8f) - 3.8f, 0.4f, 20f + (location * 200f));

    public static Quaternion SpawnRotation(int location) => Mathf.Euler(0f, location * 5f, 0f);

    /// <summary>Builds the run scene; the scene name matters for the lights (the night map is "GameOnlineNight").</summary>
    public Scene BuildRun(string? sceneName = null, Action? extra = null)
    {
        void Builder(Scene scene)
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();

            // The boot scene's game manager, which a player's car needs to take the wheel.
            if (!EngineObject.Alive(GameManager.Instance))
            {
                new GameObject("GameManager").AddComponent<GameManager>().trafficCarsLayer = LayerMask.GetMask("TrafficCar");
            }

            CarsManager cars = new GameObject("CarsManager").AddComponent<CarsManager>();
            for (int i = 0; i < CarCount; i++)
            {
                cars.cars.Add(new iCarInfo { resInName = CarName(i) });
            }

            Hud = BuildHud();
            Road = BuildRoad();
            LoactionsSapwns first = RunSceneDressing.StartLocation("A", Points(0, 2));
            LoactionsSapwns second = RunSceneDressing.StartLocation("B", Points(1, 4));
            Run = RunSceneDressing.AddTo(scene, new RunSceneSetup
            {
                StartLocations = new[] { first, second },
                Road = Road,
                RoadLamps = true,
            });
            extra?.Invoke();
        }

        if (sceneName == null)
        {
            return Build(Builder);
        }

        const int index = 240;
        SceneLoader.Register(index, sceneName, Builder);
        try
        {
            return SceneLoader.LoadSceneNow(index);
        }
        finally
        {
            SceneLoader.Unregister(index);
        }
    }

    private static string[] RegisterCars()
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        return catalogue.Cars.Take(CarCount).Select(c => c.resInName).ToArray();
    }

    private static (Vector3, Quaternion)[] Points(int location, int count) =>
        Enumerable.Range(0, count).Select(p => (SpawnPosition(location, p), SpawnRotation(location))).ToArray();

    private static UI_Game BuildHud()
    {
        Canvas canvas = UiFactory.Canvas("HUD");
        UI_Game hud = canvas.GameObject.AddComponent<UI_Game>();
        var pause = new GameObject("Pause", canvas.Transform);
        pause.AddComponent<RectTransform>();
        hud.pause.go = pause;
        hud.pause.back_to_spawn = UiFactory.Button(pause.Transform, "Back To Spawn", "Spawn");
        hud.pause.back_to_garage = UiFactory.Button(pause.Transform, "Back To Garage", "Garage");
        hud.gameOver.exitMenu = UiFactory.Button(canvas.Transform, "Exit", "Exit");
        hud.gameOver.restart = UiFactory.Button(canvas.Transform, "Restart", "Restart");
        hud.message = UiFactory.Label(canvas.Transform, "Message", string.Empty);
        hud.message.GameObject.SetActive(false);
        return hud;
    }

    /// <summary>A straight 2 km road along +Z on a flat ground.</summary>
    private static SplineContainer BuildRoad()
    {
        var road = new GameObject("Road");
        SplineContainer spline = road.AddComponent<SplineContainer>();
        spline.Spline.Add(new Vector3(0f, 0f, 0f));
        spline.Spline.Add(new Vector3(0f, 0f, 2000f));
        var ground = new GameObject("Ground") { Layer = LayerMask.NameToLayer("Road") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 1000f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 2400f);
        return spline;
    }
}

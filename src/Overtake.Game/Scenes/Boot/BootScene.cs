/*
 * Builds scene 0 in code: a camera, a loading screen and the game's managers. Build makes the
 * loading screen first and hands its slider to StartGameManager, then creates the managers in a
 * fixed order that puts the car catalogue ahead of its readers. FillCatalogue has to be set before
 * Build runs, because Build calls it once and simply goes on when it is null. BeforeFirstScene is
 * a separate step, which Build doesn't call.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Boot;

/// <summary>Build index 0: the loading screen and every manager that outlives scene changes.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Fills the catalogue from the content files; set by the content loader.</summary>
    public static Action<CarsManager>? FillCatalogue { get; set; }

    /// <summary>Runs once, before the first scene loads (the analytics service needs it).</summary>
    public static void BeforeFirstScene() => AnalyticsActivator.Activate();

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.05f, 0.06f, 0.09f);

        // The loader's camera turns slowly while the menu loads.
        camera.AddComponent<Overtake.Game.Driving.GRCamRotate>();

        Slider slider = BuildLoadingScreen();
        var loader = new GameObject("StartGameManager").AddComponent<StartGameManager>();
        // Assigned after AddComponent has returned, so nothing StartGameManager runs while being
        // added can use the bar yet.
        loader.progressBar = slider;

        // The catalogue wakes first: everything else may read it while waking.
        var root = new GameObject("AllManagersDontDestroys");
        root.AddComponent<AllManagersDontDestroys>();
        CarsManager cars = new GameObject("CarsManager", root.Transform).AddComponent<CarsManager>();
        // Runs before GameStats and the later managers exist, so they find the cars already
        // listed; with no handler set, the catalogue stays as CarsManager left it.
        FillCatalogue?.Invoke(cars);
        new GameObject("GameStats", root.Transform).AddComponent<GameStats>();
        // From here on the managers are created without a parent, so the root object's lifetime
        // doesn't reach them through the hierarchy.
        new GameObject("MoneySystem").AddComponent<MoneySystem>();
        new GameObject("SettingsManager").AddComponent<SettingsManager>().globalVolumeProfiles =
            SceneLook.Profiles();
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new GameObject("PurchaseManagerIAP").AddComponent<PurchaseManagerIAP>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        new GameObject("GameManager").AddComponent<GameManager>().trafficCarsLayer = Overtake.Platform.Physics.LayerMask.GetMask("TrafficCar");
        ServiceOverlays.Create();
    }

    /// <summary>
    /// Only the slider is returned, since StartGameManager needs it. Offsets count from the screen
    /// centre with y upwards: title 170, subtitle 80, stripe 40, loading text -150, bar -200.
    /// </summary>
    private static Slider BuildLoadingScreen()
    {
        Canvas canvas = UiFactory.Canvas("LoadingCanvas");
        Transform c = canvas.Transform;
        Image bg = UiFactory.Image(c, "Background", new Color(0.06f, 0.07f, 0.1f));
        bg.RectTransform.Stretch();
        Image stripe = UiFactory.Image(c, "Stripe", new Color(0.9f, 0.3f, 0.15f));
        stripe.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1920f, 6f), new Vector2(0f, 40f));
        Label title = UiFactory.Label(c, "Title", "OVERTAKE", 140f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1400f, 200f), new Vector2(0f, 170f));
        Label sub = UiFactory.Label(c, "Subtitle", "highway traffic racing", 40f, TextAnchor.MiddleCenter);
        sub.Color = new Color(0.7f, 0.74f, 0.8f);
        sub.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200f, 60f), new Vector2(0f, 80f));
        Slider slider = UiFactory.Slider(c, "Progress", 0f, 1f, 0f);
        // The bar only shows progress, so the player must not be able to drag it.
        slider.Interactable = false;
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 28f), new Vector2(0f, -200f));
        Label loading = UiFactory.Label(c, "Loading", "Loading…", 34f, TextAnchor.MiddleCenter);
        loading.Color = new Color(0.7f, 0.74f, 0.8f);
        loading.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 50f), new Vector2(0f, -150f));
        return slider;
    }
}

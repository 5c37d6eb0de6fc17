using System.Globalization;
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Garage;

/// <summary>
/// A small car template laid out as the real ones are (a root with the vehicle, four wheels with models, a
/// body and a window renderer, the customisation component), three catalogue wheels and a menu scene.
/// </summary>
internal static class TuningFixture
{
    public const string Car = "fixture";
    public const string TemplatePath = "Cars/fixture/fixture";
    public const float TemplateTorque = 400f;

    public static readonly string[] WheelNames = ["w0", "w1", "w2"];
    public static readonly int[] WheelPrices = [0, 2000, 3500];
    public static readonly Color TemplatePaint = new(0.2f, 0.4f, 0.6f, 0.5f);
    public static readonly Color WheelDefault = new(0.9f, 0.9f, 0.9f);
    public static readonly Color WindowDefault = new(0.1f, 0.2f, 0.3f, 0.6f);
    public static readonly Vector2 Height = new(0.15f, 0.18f);
    public static readonly Vector2 Camber = new(1f, 0.5f);

    /// <summary>The template's own materials, to check that no copy ever edits them.</summary>
    public static Material BodyTemplate { get; private set; } = null!;

    public static Material WheelTemplate { get; private set; } = null!;

    public static Material WindowTemplate { get; private set; } = null!;

    public static Mesh[] WheelMeshes { get; private set; } = [];

    public static Texture2D Icon { get; private set; } = null!;

    /// <summary>Registers the wheel meshes (the middle one with an icon) and the car template.</summary>
    public static void Register(string bodyShader = "Lit")
    {
        WheelMeshes = WheelNames.Select(n => new Mesh("wheel " + n)).ToArray();
        for (int i = 0; i < WheelNames.Length; i++)
        {
            Mesh mesh = WheelMeshes[i];
            Resources.Register(CarIdentity.WheelPath(WheelNames[i]), () => mesh);
        }

        Icon = new Texture2D(4, 4, "icon w1");
        Resources.Register(CarIdentity.WheelIconPath("w1"), () => Icon);
        Resources.Unregister(CarIdentity.WheelIconPath("w0"));
        Resources.Unregister(CarIdentity.WheelIconPath("w2"));

        BodyTemplate = Lit(bodyShader, "paint", TemplatePaint, 0.3f, 0.4f);
        WheelTemplate = Lit("Lit", "wheels", new Color(0.5f, 0.5f, 0.5f), 0.1f, 0.2f);
        WindowTemplate = Lit("Glass", "windows", new Color(0f, 0f, 0f, 0.4f), 0.9f, 0.9f);
        Resources.RegisterTemplate(TemplatePath, BuildTemplate);
    }

    /// <summary>The catalogue: three wheels, default wheel and window colours.</summary>
    public static CarsManager Catalogue()
    {
        CarsManager cars = new GameObject("Managers").AddComponent<CarsManager>();
        cars.firstCar = Car;
        cars.wheelDefaultColor = WheelDefault;
        cars.windowDefaultColor = WindowDefault;
        for (int i = 0; i < WheelNames.Length; i++)
        {
            cars.wheels.Add(new wheelsTune { wheelName = WheelNames[i].ToUpperInvariant(), resInName = WheelNames[i], carPrice = WheelPrices[i] });
        }

        cars.cars.Add(new iCarInfo { carName = "Fixture", resInName = Car });
        return cars;
    }

    /// <summary>A copy of the template in the scene being built or shown.</summary>
    public static CarAndTuningInfo SpawnCar()
    {
        GameObject car = EngineObject.Instantiate(Resources.Load(TemplatePath)!);
        return car.GetComponent<CarAndTuningInfo>()!;
    }

    /// <summary>Builds a scene as the menu (build index 1), where cars paint wheels and windows from the catalogue too.</summary>
    public static Scene BuildMenu(Action<Scene> builder)
    {
        SceneDefinition? previous = SceneLoader.Find(1);
        SceneLoader.Register(1, "Menu", builder);
        try
        {
            return SceneLoader.LoadSceneNow(1);
        }
        finally
        {
            SceneLoader.Unregister(1);
            if (previous != null)
            {
                SceneLoader.Register(1, previous.Name, previous.Builder);
            }
        }
    }

    public static List<MeshRenderer> WheelRenderers(CarAndTuningInfo car) =>
        car.vehicle!.Wheels.Select(w => w.WheelModel!.GameObject.GetComponentInChildren<MeshRenderer>(true)!).ToList();

    public static List<Mesh?> WheelMeshesOf(CarAndTuningInfo car) =>
        car.vehicle!.Wheels.Select(w => w.WheelModel!.GameObject.GetComponentInChildren<MeshFilter>(true)!.SharedMesh).ToList();

    public static string Key(string suffix) => Car + suffix;

    /// <summary>A record text in the device's format, as the game writes one.</summary>
    public static string Record(params float[] values) => CarTuningRecord.Join(values);

    private static GameObject BuildTemplate()
    {
        var root = new GameObject(Car);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        MeshRenderer body = Part("Body", root.Transform, BodyTemplate);
        MeshRenderer trim = Part("Trim", root.Transform, BodyTemplate);
        MeshRenderer window = Part("Windows", root.Transform, WindowTemplate);

        var wheels = new List<VehicleWheel>();
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var wheelObject = new GameObject(names[i], root.Transform);
            wheelObject.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.5f, front ? 1.3f : -1.3f);
            VehicleWheel wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.CanSteer = front;
            wheel.SuspensionDistance = 0.3f;
            wheel.Camber = -3f;

            // The visible mesh sits one level below the model's own object, as a modelled wheel often does.
            var model = new GameObject("Model", wheelObject.Transform);
            MeshRenderer tyre = Part("Tyre", model.Transform, WheelTemplate);
            tyre.GetComponent<MeshFilter>()!.SharedMesh = WheelMeshes[0];
            wheel.WheelModel = model.Transform;
            wheels.Add(wheel);
        }

        VehicleController vehicle = root.AddComponent<VehicleController>();
        vehicle.Wheels = wheels;
        vehicle.MaxEngineTorque = TemplateTorque;
        CarAndTuningInfo.AttachTo(
            root,
            vehicle,
            [body, trim],
            window,
            carResPatch: Car,
            brand: "Fixture",
            model: "One",
            paint: TemplatePaint,
            metallic: 0.3f,
            smoothness: 0.4f,
            startWheelIndex: 1,
            height: Height,
            camber: Camber);
        return root;
    }

    private static Material Lit(string shader, string name, Color color, float metallic, float smoothness)
    {
        var m = new Material(shader, name) { Color = color };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    private static MeshRenderer Part(string name, Transform parent, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = new Mesh(name);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}

/// <summary>Sets the current culture of the thread for a test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = before;
}

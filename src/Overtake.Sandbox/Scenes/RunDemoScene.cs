using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// A small run to look at the run's own pieces without a real map: a flat winding road, the player's car
/// and two other cars driving themselves, dressed like a map (HUD, instruments, minimap, drift switch,
/// camera shake). The player's car is the catalogue's car 0 when its template exists, else a plain demo car.
/// </summary>
public static class RunDemoScene
{
    public const string Name = "RunDemo";
    public const int BuildIndex = 26;
    public const string DemoCar = "rundemo";
    public const float RoadWidth = 11.4f;

    private static readonly Color Sky = new(0.6f, 0.74f, 0.92f);

    public static void Build(Scene scene)
    {
        SceneParts.Atmosphere(Sky, new Color(0.38f, 0.42f, 0.5f), 120f, 900f);
        SceneLook.AddSun(new Color(1f, 0.95f, 0.86f), 1.05f, 50f, -30f);
        EnsureDemoCar();

        SplineContainer road = BuildRoad();
        LoactionsSapwns start = RunSceneDressing.StartLocation(
            "Demo start",
            (road.EvaluatePosition(0, 0.01f) + new Vector3(0f, 0.4f, 0f), Quaternion.Identity),
            (road.EvaluatePosition(0, 0.01f) + new Vector3(3.8f, 0.4f, 0f), Quaternion.Identity));
        RunSceneDressing.AddTo(scene, new RunSceneSetup
        {
            StartLocations = new[] { start },
            Road = road,
            RoadWidth = RoadWidth,
            SkyColor = Sky,
        });

        RunHudBuilder.Build();
        new GameObject("RunDemoPilot").AddComponent<RunDemoPilot>().road = road;

        // Two more cars on the road stand for other players on the map.
        foreach ((float z, float lane, float speed) in new[] { (60f, -3.8f, 110f), (160f, 3.8f, 95f) })
        {
            GameObject other = BuildCar(new Color(0.2f, 0.45f, 0.9f));
            other.Name = "Other Car";
            other.Transform.Position = new Vector3(lane, 0.4f, z);
            RunDemoDriver driver = other.AddComponent<RunDemoDriver>();
            driver.road = road;
            driver.cruiseSpeed = speed;
            driver.laneOffset = lane;
        }
    }

    /// <summary>The demo car: the test track's car with the parts a run needs (lights, player handler, self-driving).</summary>
    public static GameObject BuildCar(Color paint)
    {
        VehicleController vehicle = TestTrackScene.BuildCar(Vector3.Zero);
        GameObject car = vehicle.GameObject;
        car.Name = "Demo Car";
        car.GetComponent<MeshRenderer>()!.SharedMaterial = SceneParts.Lit(paint, 0.3f, 0.65f);
        var slot = new GameObject("LightSlot", car.Transform);
        slot.Transform.LocalPosition = new Vector3(0f, 0.75f, 2.45f);
        var rear = new GameObject("RearLights", car.Transform);
        rear.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.8f, -2.16f), new Vector3(1.5f, 0.14f, 0.04f), new Color(0.7f, 0.05f, 0.05f)).ToMesh("Demo Rear Lights");
        rear.AddComponent<MeshRenderer>().SharedMaterial = SceneParts.Lit(Color.White, 0f, 0.6f);
        CarLights.AddTo(car);
        return car;
    }

    private static void EnsureDemoCar()
    {
        // Without the car catalogue (the scene opened on its own) the demo brings its own one-car list.
        CarsManager catalogue = CarsManager.instance ?? new GameObject("CarsManager").AddComponent<CarsManager>();
        if (catalogue.cars.Count == 0)
        {
            catalogue.cars.Add(new iCarInfo { carName = "Demo", resInName = DemoCar });
        }

        string path = CarIdentity.TemplatePath(catalogue.cars[0].resInName);
        if (!Resources.Exists(path))
        {
            Resources.RegisterTemplate(path, () => BuildCar(new Color(0.88f, 0.2f, 0.24f)));
        }
    }

    /// <summary>A gentle S of about 3 km on flat ground: a spline for the map and the lamps, slabs for the wheels.</summary>
    private static SplineContainer BuildRoad()
    {
        var roadObject = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
        SplineContainer spline = roadObject.AddComponent<SplineContainer>();
        Vector3[] knots =
        {
            new(0f, 0f, 0f), new(0f, 0f, 600f), new(150f, 0f, 1100f), new(450f, 0f, 1500f), new(600f, 0f, 2000f), new(600f, 0f, 2800f),
        };
        for (int i = 0; i < knots.Length; i++)
        {
            Vector3 prev = knots[Math.Max(0, i - 1)];
            Vector3 next = knots[Math.Min(knots.Length - 1, i + 1)];
            Vector3 tangent = (next - prev) / 6f;
            spline.Spline.Add(new BezierKnot(knots[i], -tangent, tangent));
        }

        roadObject.AddComponent<RunDemoRoad>().Road = spline;
        BoxStripCollider strip = roadObject.AddComponent<BoxStripCollider>();
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        var white = new Color(0.92f, 0.92f, 0.88f);
        float length = spline.CalculateLength(0);
        const float segment = 8f;
        int count = (int)MathF.Ceiling(length / segment);
        for (int i = 0; i < count; i++)
        {
            float t = (i + 0.5f) / count;
            Vector3 p = spline.EvaluatePosition(0, t);
            Vector3 dir = Vector3.Normalize(spline.EvaluateTangent(0, t));
            Quaternion rotation = Mathf.LookRotation(dir);
            strip.Add(p + new Vector3(0f, -0.25f, 0f), new Vector3(RoadWidth, 0.5f, segment + 0.8f), rotation);
            asphalt.AddBox(p + new Vector3(0f, -0.01f, 0f), new Vector3(RoadWidth, 0.02f, segment + 0.8f), rotation, new Color(0.23f, 0.24f, 0.26f));
            if (i % 2 == 0)
            {
                foreach (float lane in new[] { -1.9f, 1.9f })
                {
                    marks.AddBox(p + Vector3.Transform(new Vector3(lane, 0.01f, 0f), rotation), new Vector3(0.15f, 0.01f, 3.5f), rotation, white);
                }
            }
        }

        roadObject.AddComponent<MeshFilter>().SharedMesh = asphalt.ToMesh("Demo Asphalt");
        roadObject.AddComponent<MeshRenderer>().SharedMaterial = SceneParts.Lit(Color.White, 0f, 0.25f);
        SceneParts.Part("Lane Marks", marks.ToMesh("Demo Marks"), SceneParts.Lit(Color.White, 0f, 0.3f), Vector3.Zero);
        GameObject ground = SceneParts.Part("Ground", Primitives.Plane(4000f, 4000f, 20), SceneParts.Lit(new Color(0.4f, 0.55f, 0.32f), 0f, 0.1f), new Vector3(300f, -0.05f, 1400f));
        ground.AddComponent<MeshCollider>().SharedMesh = ground.GetComponent<MeshFilter>()!.SharedMesh;
        return spline;
    }
}

/*
 * Builds a track whose shape comes from one function, PointAt, which turns a distance along the
 * centre line into a position and heading. BuildRoad samples it slab by slab for both the collider
 * and the visible mesh, so the two stay aligned. Build creates the ground, road and obstacles,
 * then the car, and last the camera, which needs the car as its target. BuildCar also serves the
 * run demo, so it leaves the driver, the registry and the camera to its caller.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;
using static Overtake.Game.Scenes.SceneParts;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// A drivable test track: a three-lane straight of 600 m, a right-hand curve of 150 m radius and a second
/// straight, a few boxes (some loose), and a car built from primitives under the keyboard, followed by the
/// vehicle camera.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const int BuildIndex = 20;
    /// <summary>
    /// Three lanes of 3.8 make 11.4, so the edges lie 5.7 from the centre line.
    /// </summary>
    public const float RoadWidth = 3f * LaneWidth;
    public const float LaneWidth = 3.8f;
    public const float StraightLength = 600f;
    public const float CurveRadius = 150f;

    private static readonly Color Sky = new(0.6f, 0.74f, 0.92f);

    public static void Build(Scene scene)
    {
        Atmosphere(Sky, new Color(0.38f, 0.42f, 0.5f), 80f, 450f);
        Sun("Sun", new Color(1f, 0.95f, 0.86f), 1.05f, LightShadows.Soft, 50f, -30f);

        BuildGround();
        BuildRoad();
        BuildBoxes();
        VehicleController car = BuildCar(new Vector3(0f, 0.3f, 15f));
        // BuildCar assigns no input, so the keyboard is connected here, for this car alone.
        car.Input = new InputVehicleControls();
        VehicleRegistry.Instance.PlayerVehicle = car;

        Camera camera = MainCamera(Sky);
        camera.FarClip = 1000f;
        GameObject cameraObject = camera.GameObject;
        cameraObject.Transform.Position = new Vector3(0f, 2.5f, 8f);
        VehicleCamera follow = cameraObject.AddComponent<VehicleCamera>();
        follow.SetTarget(car);
        // The registry gets the car and its camera as a pair, so other code can reach both without
        // a reference to this scene.
        VehicleRegistry.Instance.PlayerCamera = follow;
    }

    /// <summary>Centre line of the track: the straight along +Z, then the curve to the right, then a straight along +X.</summary>
    public static (Vector3 Position, float Heading) PointAt(float distance)
    {
        // A negative distance also ends up here and extends the straight backwards from the start.
        if (distance <= StraightLength)
        {
            return (new Vector3(0f, 0f, distance), 0f);
        }

        float arc = MathF.PI * 0.5f * CurveRadius;
        float s = distance - StraightLength;
        if (s <= arc)
        {
            // Arc length over radius gives the angle in radians, which is also the heading.
            // Distance 700 gives s = 100 and a = 0.667, so the point is about (32.1, 0, 692.8). At
            // s = 0 the formula gives (0, 0, 600), the end of the straight, so the pieces join
            // without a jump.
            float a = s / CurveRadius;
            var centre = new Vector3(CurveRadius, 0f, StraightLength);
            return (centre + new Vector3(-CurveRadius * MathF.Cos(a), 0f, CurveRadius * MathF.Sin(a)), a);
        }

        // There is no upper limit: distances beyond TrackLength go on along +X, which the last
        // road slab makes use of.
        float rest = s - arc;
        return (new Vector3(CurveRadius + rest, 0f, StraightLength + CurveRadius), MathF.PI * 0.5f);
    }

    /// <summary>
    /// About 1135.6: the first straight, a quarter circle of 235.6 and 300 for the second straight,
    /// a length set only here.
    /// </summary>
    public static float TrackLength => StraightLength + (MathF.PI * 0.5f * CurveRadius) + 300f;

    private static void BuildGround()
    {
        GameObject ground = Part("Ground", Primitives.Plane(2000f, 2000f, 20), Lit(new Color(0.4f, 0.55f, 0.32f), 0f, 0.1f), new Vector3(300f, -0.05f, 400f));
        // The collider uses the very mesh that is drawn, so the two surfaces agree. The lookup
        // relies on Part having added a MeshFilter.
        ground.AddComponent<MeshCollider>().SharedMesh = ground.GetComponent<MeshFilter>()!.SharedMesh;
    }

    /// <summary>The road is slabs laid along the centre line: one box strip for the wheels, one mesh to draw.</summary>
    private static void BuildRoad()
    {
        var road = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
        BoxStripCollider strip = road.AddComponent<BoxStripCollider>();
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        var white = new Color(0.92f, 0.92f, 0.88f);
        const float segment = 10f;
        // Rounding up gives 114 slabs of 10, so the road ends at 1140, a little past TrackLength,
        // instead of stopping short.
        int count = (int)MathF.Ceiling(TrackLength / segment);
        for (int i = 0; i < count; i++)
        {
            float d = (i + 0.5f) * segment;
            (Vector3 p, float heading) = PointAt(d);
            // Turning about Y by the heading takes the slab's long Z axis into the direction of
            // travel; a quarter turn takes +Z to +X.
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);

            // Slabs overlap a little so the curve has no gaps between them.
            var center = p + new Vector3(0f, -0.25f, 0f);
            // The top of this box is at y = 0, level with the drawn asphalt. In the curve the
            // outer edges of two neighbours lie about 10.4 apart, so a length of 10.6 still closes
            // the gap; a tighter radius or longer segment needs more overlap.
            strip.Add(center, new Vector3(RoadWidth, 0.5f, segment + 0.6f), rotation);
            asphalt.AddBox(p + new Vector3(0f, -0.01f, 0f), new Vector3(RoadWidth, 0.02f, segment + 0.6f), rotation, new Color(0.23f, 0.24f, 0.26f));
            // Marking every second slab gives dashes 4 long, repeated every 20.
            if (i % 2 == 0)
            {
                foreach (float lane in new[] { -0.5f, 0.5f })
                {
                    // The offset is turned with the slab so that it stays across the road in the
                    // curve. Half a lane width to each side, 1.9, is the border of the middle
                    // lane.
                    Vector3 offset = Vector3.Transform(new Vector3(lane * LaneWidth, 0.01f, 0f), rotation);
                    marks.AddBox(p + offset, new Vector3(0.15f, 0.01f, 4f), rotation, white);
                }
            }

            foreach (float side in new[] { -1f, 1f })
            {
                // The edge line covers 5.7 to 5.9 from the centre, beginning where the asphalt
                // ends. It has the slab's full length with overlap, so it reads as unbroken.
                Vector3 edge = Vector3.Transform(new Vector3(side * ((RoadWidth * 0.5f) + 0.1f), 0.01f, 0f), rotation);
                marks.AddBox(p + edge, new Vector3(0.2f, 0.01f, segment + 0.6f), rotation, white);
            }
        }

        road.AddComponent<MeshFilter>().SharedMesh = asphalt.ToMesh("Track Asphalt");
        road.AddComponent<MeshRenderer>().SharedMaterial = Lit(Color.White, 0f, 0.25f);
        Part("Lane Marks", marks.ToMesh("Track Marks"), Lit(Color.White, 0f, 0.3f), Vector3.Zero);
    }

    private static void BuildBoxes()
    {
        Material crate = Lit(new Color(0.75f, 0.5f, 0.25f), 0f, 0.3f);
        Material block = Lit(new Color(0.2f, 0.38f, 0.85f), 0.1f, 0.6f);
        Mesh crateMesh = Primitives.Cube(1f);
        for (int i = 0; i < 6; i++)
        {
            // The remainder of i by 2 alternates x between 7.7 and 8.9, clear of the road edge at
            // 5.7. The integer division raises crates 2 and 3 by 1.
            GameObject box = Part("Crate " + i, crateMesh, crate, new Vector3((RoadWidth * 0.5f) + 2f + ((i % 2) * 1.2f), 0.5f + ((i / 2) % 2), 120f + (i * 1.5f)));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 40f;
        }

        for (int i = 0; i < 4; i++)
        {
            // Without a Rigidbody these are fixed obstacles, unlike the crates. They stand at z =
            // 60, 200, 340 and 480, all beside the first straight.
            GameObject pillar = Part("Block " + i, Primitives.Box(new Vector3(2f, 3f, 2f)), block, new Vector3(-(RoadWidth * 0.5f) - 4f, 1.5f, 60f + (i * 140f)));
            pillar.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        }
    }

    /// <summary>A low-poly car: body and cabin as one collider box, four wheels on suspension, a steering wheel.</summary>
    public static VehicleController BuildCar(Vector3 position)
    {
        var paint = new Color(0.88f, 0.2f, 0.24f);
        var glass = new Color(0.15f, 0.2f, 0.28f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.55f, 4.3f), paint);
        b.AddWedge(Matrix4x4.CreateTranslation(0f, 0.65f, 2.4f), new Vector3(1.8f, 0.55f, 0.5f), 0.35f, paint);
        b.AddBox(new Vector3(0f, 1.18f, -0.35f), new Vector3(1.5f, 0.5f, 2f), glass);

        var car = new GameObject("Player Car") { Layer = LayerMask.NameToLayer("PlayerCar") };
        car.Transform.Position = position;
        car.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Track Car");
        car.AddComponent<MeshRenderer>().SharedMaterial = Lit(Color.White, 0.3f, 0.65f);
        car.AddComponent<Rigidbody>().Mass = 1350f;
        BoxCollider body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.85f, 0f);
        // Spans y from 0.35 to 1.35, which keeps the box off the road so that the wheels carry the
        // car.
        body.Size = new Vector3(1.8f, 1.0f, 4.6f);

        // One mesh serves all four wheels; its axis is X, the car's sideways direction.
        Mesh wheelMesh = new MeshBuilder().AddCylinder(Matrix4x4.Identity, 0.34f, 0.26f, 16, new Color(0.1f, 0.1f, 0.11f), CylinderAxis.X).ToMesh("Track Wheel");
        Material rubber = Lit(Color.White, 0f, 0.2f);
        var wheels = new List<VehicleWheel>();
        foreach ((string name, float x, float z, bool front) in new[]
        {
            ("FL", -0.85f, 1.4f, true), ("FR", 0.85f, 1.4f, true), ("RL", -0.85f, -1.35f, false), ("RR", 0.85f, -1.35f, false),
        })
        {
            var wheelObject = new GameObject("Wheel " + name, car.Transform);
            wheelObject.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            VehicleWheel wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.CanSteer = front;
            // The flag splits the work: front wheels steer and rear wheels drive.
            wheel.CanPower = !front;
            var model = new GameObject("Model " + name, wheelObject.Transform);
            model.AddComponent<MeshFilter>().SharedMesh = wheelMesh;
            model.AddComponent<MeshRenderer>().SharedMaterial = rubber;
            // The visible wheel is a child of its own, so it can be moved without shifting the
            // mount point that holds the VehicleWheel.
            wheel.WheelModel = model.Transform;
            wheels.Add(wheel);
        }

        var steering = new GameObject("Steering Wheel", car.Transform);
        steering.Transform.LocalPosition = new Vector3(-0.4f, 1.1f, 0.35f);
        steering.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
            .AddCylinder(Matrix4x4.Identity, 0.18f, 0.04f, 12, new Color(0.12f, 0.12f, 0.12f), CylinderAxis.Z).ToMesh("Steering Wheel");
        steering.AddComponent<MeshRenderer>().SharedMaterial = rubber;

        // Added last, when the body, collider and wheel objects exist. The wheel list and limits
        // are then set before the engine starts, so a caller receives a car that is already
        // running.
        VehicleController vehicle = car.AddComponent<VehicleController>();
        vehicle.Wheels = wheels;
        vehicle.SteeringWheel = steering.Transform;
        vehicle.TopSpeed = 260f;
        vehicle.MaxEngineTorque = 450f;
        vehicle.StartEngine();
        return vehicle;
    }
}

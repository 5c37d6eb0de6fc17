using System.Numerics;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tests.Traffic;

/// <summary>
/// A small traffic scene: a straight road of 2000 m along +Z (a knot every 10 m), a player marker, and traffic
/// templates that are plain kinematic boxes with a <see cref="BotAI"/> and a base speed each.
/// </summary>
public class TrafficScope : GameTestScope
{
    public const float RoadLength = 2000f;

    public TrafficScope()
    {
        RoomStandIn.Remove();
    }

    public static Spline StraightRoad(float length = RoadLength, float spacing = 10f)
    {
        // The division is cut to a whole number and the loop includes the end: 2000 / 10 gives 201
        // knots. A length that is no multiple of the spacing ends at the last full one.
        int count = (int)(length / spacing);
        var knots = new List<BezierKnot>();
        // Handles of a third of the spacing make each Bézier piece linear in its parameter, so a
        // fraction of a curve is the same fraction of its metres.
        var handle = new Vector3(0f, 0f, spacing / 3f);
        for (int i = 0; i <= count; i++)
        {
            knots.Add(new BezierKnot(new Vector3(0f, 0f, i * spacing), -handle, handle));
        }

        return new Spline(knots);
    }

    /// <summary>A traffic template: tag "bot", traffic-car layer, kinematic body, box collider, lights and axles.</summary>
    public static GameObject Template(string name, float speed)
    {
        string path = "Test/Traffic/" + name;
        Resources.RegisterTemplate(path, () =>
        {
            var root = new GameObject(name) { Tag = "bot", Layer = LayerMask.NameToLayer("TrafficCar") };
            var lights = new GameObject("Lights", root.Transform);
            var front = new GameObject("FrontWheels", root.Transform);
            var rear = new GameObject("RearWheels", root.Transform);
            Rigidbody rb = root.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            BoxCollider box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.8f, 0f);
            // With the centre at 0.8 m the box spans 0.1 to 1.5 m in height and 2.1 m to the front
            // and rear.
            box.Size = new Vector3(1.8f, 1.4f, 4.2f);
            BotAI bot = root.AddComponent<BotAI>();
            bot.speed = speed;
            bot.lightGO = lights;
            bot.f_wheels = front.Transform;
            bot.r_wheels = rear.Transform;
            return root;
        });
        return Resources.Load(path)!;
    }

    public static List<GameObject> Templates() => new() { Template("slow", 10f), Template("mid", 12f), Template("fast", 15f) };

    /// <summary>Builds the road, the player marker and a traffic manager set up by <paramref name="setup"/>.</summary>
    public NewTrafficManager BuildTraffic(Action<NewTrafficManager>? setup = null, bool withLaneManager = false, string? sceneName = null, Action<LaneManager>? lanes = null)
    {
        NewTrafficManager? made = null;
        void Builder(Scene _)
        {
            var roadObject = new GameObject("Road");
            SplineContainer container = roadObject.AddComponent<SplineContainer>();
            // The container already holds a spline when it is added; removing it leaves the road
            // as the only one.
            container.RemoveSplineAt(0);
            container.AddSpline(StraightRoad());
            var player = new GameObject("Player") { Tag = "Player", Layer = LayerMask.NameToLayer("PlayerCar") };
            // Halfway along the road, the point from which the recycling test measures its 300 m.
            player.Transform.Position = new Vector3(0f, 0f, 1000f);
            var go = new GameObject("Traffic");
            made = go.AddComponent<NewTrafficManager>();
            made.splineContainer = container;
            made.player = player.Transform;
            made.botTemplates = Templates();
            if (withLaneManager)
            {
                LaneManager manager = go.AddComponent<LaneManager>();
                lanes?.Invoke(manager);
            }

            // Runs last in the builder, so a test can replace anything set above.
            setup?.Invoke(made);
        }

        if (sceneName == null)
        {
            Build(Builder);
        }
        else
        {
            SceneLoader.Register(250, sceneName, Builder);
            try
            {
                SceneLoader.LoadSceneNow(250);
            }
            finally
            {
                // Frees the index even when loading throws, so a failure does not leave this
                // builder registered for later tests.
                SceneLoader.Unregister(250);
            }
        }

        return made!;
    }

    /// <summary>
    /// The query is lazy and reads the lanes anew on each enumeration.
    /// </summary>
    public static IEnumerable<BotAI> AllCars(NewTrafficManager m) => m.lanes.SelectMany(l => l.bots);
}

/*
 * Builds a road scene in code and measures four figures on it in sequence: time per physics step,
 * bytes per step, time per ray batch, and bytes per recycled traffic car. The list of movers links
 * the phases, since the rays start from the same traffic and crates that the steps move. A check
 * at the end throws when the body count or the car's speed shows that the scene did not really
 * run, and the engine is reset before and after.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Bench;

/// <summary>
/// 60 bodies on a static road: 40 kinematic traffic boxes moved every step, one player vehicle and 19 resting
/// crates; then a batch of 60 forward rays of 9 m, one per traffic box and crate, as the traffic brakes with.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Traffic = 40;
    private const int Crates = 19;
    private const int StepsPerRun = 100;

    public string Name => "physics";

    public void Run(BenchOutput output)
    {
        Engine.Reset();
        BuildRoad();
        var movers = new List<Transform>();
        for (int i = 0; i < Traffic; i++)
        {
            var go = new GameObject("Traffic " + i) { Layer = LayerMask.NameToLayer("TrafficCar") };
            // Four lanes at x -6, -2, 2 and 6, with rows 30 apart: car 5 stands at x -2, z 50.
            go.Transform.Position = new Vector3(-6f + ((i % 4) * 4f), 0.8f, 20f + ((i / 4) * 30f));
            go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.5f, 4.4f);
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            go.AddComponent<Mover>().Speed = 20f + (i % 5);
            movers.Add(go.Transform);
        }

        for (int i = 0; i < Crates; i++)
        {
            var go = new GameObject("Crate " + i);
            // The crates alternate between x 12 and 14, clear of the traffic lanes. A unit box
            // centred at height 0.5 starts with its base on the road.
            go.Transform.Position = new Vector3(12f + ((i % 2) * 2f), 0.5f, 10f + (i * 6f));
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            go.AddComponent<Rigidbody>().Mass = 30f;
            movers.Add(go.Transform);
        }

        VehicleController car = BuildCar();
        var host = new HeadlessHost(Time.FixedDeltaTime);
        // Two simulated seconds let the crates and the player car settle before the throttle opens
        // and timing starts.
        host.Seconds(2f);
        car.Controls.Throttle = 0.6f;

        // Each frame of one step length runs exactly one physics step with its FixedUpdates.
        double seconds = Measure.MedianSeconds(() => host.Frames(StepsPerRun), runs: 21, warmup: 3);
        output.Report("step_ms", seconds / StepsPerRun * 1e3, "ms");
        output.Report("step_bytes", Measure.BytesPerCall(host.Frame, 1000), "B");

        // One slot for each mover: 40 traffic cars and 19 crates make 59 rays.
        var batch = new RaycastBatch(movers.Count) { Count = movers.Count };
        void CastAll()
        {
            // Filling the commands is part of the timed call, along with scheduling and completing
            // them.
            Span<RaycastCommand> commands = batch.Commands;
            for (int i = 0; i < commands.Length; i++)
            {
                Transform t = movers[i];
                commands[i] = new RaycastCommand(t.Position + (t.Up * 0.5f), t.Forward, 9f);
            }

            batch.Schedule().Complete();
        }

        output.Report("raybatch_ms", Measure.MedianSeconds(CastAll, runs: 501, warmup: 50) * 1e3, "ms");

        // A traffic car recycled: switched off for a frame, moved, switched on again.
        Transform recycled = movers[0];
        int cycle = 0;
        // One cycle includes two host frames, one with the car off and one with it on again, so
        // the reported bytes cover both. The counter moves the car through z 20 to 32 and round
        // again.
        void Recycle()
        {
            recycled.GameObject.SetActive(false);
            host.Frame();
            recycled.Position = new Vector3(-3.5f, 0.8f, 20f + (cycle++ % 13));
            recycled.GameObject.SetActive(true);
            host.Frame();
        }

        // Fifty cycles run uncounted, so whatever is allocated only in the first few stays out of
        // the average.
        for (int i = 0; i < 50; i++)
        {
            Recycle();
        }

        output.Report("recycle_bytes", Measure.BytesPerCall(Recycle, 300), "B");
        // These hits come from the last cast and serve only the failure message.
        int hits = 0;
        foreach (RaycastHit hit in batch.Results)
        {
            hits += hit.HasHit ? 1 : 0;
        }

        // The road and barriers get no Rigidbody, so the expected count is 40 + 19 + 1 = 60. The
        // recycled car must be active again by now to be included.
        if (PhysicsWorldBodies() != Traffic + Crates + 1 || car.Speed < 20f)
        {
            throw new InvalidOperationException($"the scene did not run: {PhysicsWorldBodies()} bodies, car at {car.Speed:F0} km/h {car.Transform.Position} grounded {car.Wheels[0].IsGrounded}, {hits} ray hits");
        }

        Engine.Reset();
    }

    private static int PhysicsWorldBodies() => Engine.Service<PhysicsWorld>().BodyCount;

    private static void BuildRoad()
    {
        var road = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
        road.Transform.Position = new Vector3(0f, 0f, 1900f);
        road.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(40f, 4000f, 50);
        BoxStripCollider barriers = new GameObject("Barriers").AddComponent<BoxStripCollider>();
        // Each side is 40 boxes laid end to end: the first covers z -100 to 0, the last 3800 to
        // 3900. With a width of 1 around x 20.5, the inner face lies at x 20, the edge of the
        // road.
        for (int i = 0; i < 40; i++)
        {
            float z = -100f + (i * 100f);
            barriers.Add(new Vector3(-20.5f, 0.5f, z + 50f), new Vector3(1f, 1f, 100f), Quaternion.Identity);
            barriers.Add(new Vector3(20.5f, 0.5f, z + 50f), new Vector3(1f, 1f, 100f), Quaternion.Identity);
        }
    }

    private static VehicleController BuildCar()
    {
        var car = new GameObject("Player");
        // At x 8 the 1.9 wide body spans 7.05 to 8.95. That passes the outer traffic lane, whose
        // boxes end at 6.95, and the crates, which begin at 11.5.
        car.Transform.Position = new Vector3(8f, 0.2f, 0f);
        car.AddComponent<Rigidbody>().Mass = 1400f;
        BoxCollider body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.8f, 0f);
        body.Size = new Vector3(1.9f, 0.9f, 4.4f);
        var wheels = new List<VehicleWheel>();
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel " + i, car.Transform);
            // Even wheels go left and odd ones right; 0 and 1 are the steered front pair, 2 and 3
            // the driven rear pair.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.45f, i < 2 ? 1.35f : -1.35f);
            VehicleWheel wheel = w.AddComponent<VehicleWheel>();
            wheel.CanSteer = i < 2;
            wheel.CanPower = i >= 2;
            wheel.WheelModel = new GameObject("Model", w.Transform).Transform;
            wheels.Add(wheel);
        }

        VehicleController vehicle = car.AddComponent<VehicleController>();
        vehicle.Wheels = wheels;
        vehicle.TopSpeed = 120f;
        vehicle.StartEngine();
        return vehicle;
    }

    private sealed class Mover : Behaviour
    {
        public float Speed;
        private Rigidbody? rb;

        /// <summary>
        /// FixedUpdate uses this body without a null check, so the object must have a Rigidbody;
        /// Run adds it before the Mover.
        /// </summary>
        protected internal override void Awake() => rb = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate() =>
            rb!.MovePosition(rb.Position + new Vector3(0f, 0f, Speed * Time.DeltaTime));
    }
}

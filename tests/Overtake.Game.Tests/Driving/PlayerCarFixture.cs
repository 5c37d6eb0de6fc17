using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Reflection;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Services;
using Overtake.Game.Traffic;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Driving;

/// <summary>Sets the player car's velocity along +Z before anything else steps, so its speed is exactly what a test asks.</summary>
public sealed class ScriptedDriver : Behaviour
{
    public Rigidbody? body;

    /// <summary>Wanted speed in km/h; the car's speed reads back this value exactly.</summary>
    public float Kmh { get; set; }

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic)
        {
            return;
        }

        // Smallest m/s that reads back as at least the wanted km/h, so 100 really is 100.
        float ms = Kmh / 3.6f;
        while (ms * 3.6f < Kmh)
        {
            ms = MathF.BitIncrement(ms);
        }

        body.Velocity = new Vector3(0f, 0f, ms);
    }
}

/// <summary>
/// A headless run: flat static road, the player car from a minimal vehicle template (no gravity, so the scripted
/// driver alone sets its speed), kinematic traffic boxes on the traffic-car layer, the HUD, the game-scene
/// manager's start locations, and the money, statistics and ads managers.
/// </summary>
public class PlayerCarFixture : GameTestScope
{
    public const float TrafficX = 1.8f;

    private static readonly MethodInfo Contact =
        typeof(KP_PlayerHandler).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly HttpListener online = new();
    private int trafficCount;

    public PlayerCarFixture()
    {
        // Never the real internet: unless a test says otherwise, the check goes to a loopback listener that
        // answers every request with 200, so a run keeps its full payout.
        int port = ClosedPort();
        online.Prefixes.Add($"http://127.0.0.1:{port}/");
        online.Start();
        _ = Task.Run(async () =>
        {
            while (online.IsListening)
            {
                try
                {
                    HttpListenerContext context = await online.GetContextAsync();
                    context.Response.StatusCode = 200;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
            }
        });
        AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{port}/");
    }

    public KP_PlayerHandler Car { get; private set; } = null!;

    public VehicleController Vehicle { get; private set; } = null!;

    public ScriptedDriver Driver { get; private set; } = null!;

    public UI_Game Hud { get; private set; } = null!;

    public MultiplayerGameManager Manager { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public AdsManager Ads { get; private set; } = null!;

    public Transform[] SpawnPoints { get; private set; } = Array.Empty<Transform>();

    public static int ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Builds the run and steps one frame so everything has started.</summary>
    public void BuildRun(int spawnPointCount = 1, int? trafficDensity = null, Action? beforeCar = null)
    {
        Build(_ =>
        {
            Game = new GameObject("GameManager").AddComponent<GameManager>();
            Game.trafficCarsLayer = LayerMask.GetMask("TrafficCar");
            new GameObject("money").AddComponent<MoneySystem>();
            new GameObject("stats").AddComponent<GameStats>();
            new GameObject("analytics").AddComponent<AnalyticsManager>();
            new GameObject("iap").AddComponent<PurchaseManagerIAP>();
            CarsManager cars = new GameObject("cars").AddComponent<CarsManager>();
            cars.firstCar = "testcar";
            cars.cars.Add(new iCarInfo { resInName = "testcar" });
            Ads = new GameObject("ads").AddComponent<AdsManager>();

            var road = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
            road.Transform.Position = new Vector3(0f, -0.5f, 5000f);
            road.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 10000f);

            if (trafficDensity is int density)
            {
                // Only its density is read here: the manager wakes (and takes the instance) but never starts.
                NewTrafficManager traffic = new GameObject("NewTrafficManager").AddComponent<NewTrafficManager>();
                traffic.Enabled = false;
                traffic.carDensity = density;
            }

            // The game-scene manager's start locations; it wakes but never starts, so its own spawning stays asleep.
            Manager = new GameObject("MultiplayerGameManager").AddComponent<MultiplayerGameManager>();
            Manager.Enabled = false;
            SpawnPoints = new Transform[spawnPointCount];
            for (int i = 0; i < spawnPointCount; i++)
            {
                SpawnPoints[i] = new GameObject("Spawn" + i).Transform;
                SpawnPoints[i].Position = new Vector3(4f * i, 1f, 0f);
            }

            Manager.spawns.Add(new LoactionsSapwns { nameLocation = "start", spawnPoints = SpawnPoints });

            Hud = RunHudBuilder.Build();
            Driver = new GameObject("Driver").AddComponent<ScriptedDriver>();
            beforeCar?.Invoke();

            var car = new GameObject("PlayerCar") { Layer = LayerMask.NameToLayer("PlayerCar") };
            car.Transform.Position = new Vector3(0f, 1f, 0f);
            Rigidbody body = car.AddComponent<Rigidbody>();
            body.Mass = 1300f;
            body.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.4f);
            Vehicle = car.AddComponent<VehicleController>();
            Car = KP_PlayerHandler.AttachTo(car, "testcar");
            Driver.body = body;
        });
        Step();
    }

    /// <summary>A kinematic traffic box on the traffic-car layer beside the lane (right of the car by default).</summary>
    public GameObject Traffic(float z, float x = TrafficX)
    {
        var go = new GameObject("Traffic" + trafficCount++) { Layer = LayerMask.NameToLayer("TrafficCar") };
        go.Transform.Position = new Vector3(x, 1f, z);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        return go;
    }

    /// <summary>Delivers a contact with the given impulse from a traffic box, as the physics step would.</summary>
    public void Hit(GameObject other, float impulse) => Hit(Car, other, impulse);

    /// <summary>The same contact delivered to another handler (another player's copy of a car).</summary>
    public void Hit(KP_PlayerHandler target, GameObject other, float impulse)
    {
        var collision = new Collision(other.GetComponent<Collider>()!, new Vector3(0f, 0f, -impulse), Vector3.Zero, target.Transform.Position, Vector3.UnitZ);
        Contact.Invoke(target, new object[] { collision });
    }

    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>Steps frames in real time until the condition holds (web answers arrive on another thread).</summary>
    public bool RealTimeUntil(Func<bool> condition, float maxSeconds = 8f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds)
            {
                return false;
            }

            Step();
            Thread.Sleep(5);
        }

        return true;
    }

    public override void Dispose()
    {
        online.Close();
        base.Dispose();
    }
}

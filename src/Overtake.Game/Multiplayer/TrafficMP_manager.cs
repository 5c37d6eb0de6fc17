using System.Collections;
using System.Numerics;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Net;
using Overtake.Platform.Physics;
using Overtake.Platform.Splines;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Multiplayer;

/// <summary>
/// Traffic placed by the room's master device: about once a second it finds every player's distance along the
/// road, groups players driving close together, removes traffic no player will reach and places free cars
/// ahead of and behind each group. Other devices follow the master's traffic through the sync manager;
/// without a connection it places the traffic around the local player.
/// </summary>
public sealed partial class TrafficMP_manager : Behaviour
{
    public static TrafficMP_manager? instance;

    public List<Transform?> players = new();
    public Transform? player;
    public SplineContainer? splineContainer;
    public float splinesDistance;
    public float checkInterval = 1f;
    public float timer;
    public int botsCount = 20;
    public List<BotAI> bots = new();
    public List<GameObject> botTemplates = new();
    public float distanceAdded = 200f;
    public float distanceRemoved = 250f;
    public SplineSnapshot? nativeSpline;
    public float start3line;
    public float end3line;
    public float offsetBot = 3.8f;

    /// <summary>The random integer range (upper bound excluded); tests put a scripted one here.</summary>
    internal Func<int, int, int> range = Random.Range;

    private readonly RaycastBatch rays = new(32);

    /// <summary>Placement passes finished, for tests and probes.</summary>
    public int Passes { get; private set; }

    /// <summary>Horizontal distance; y is ignored.</summary>
    public static float distanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Sorts the values in place and groups them: each cluster spans at most 2 × d from its smallest value.</summary>
    public static List<(float Min, float Max)> FindNeighbors(float[] values, float d)
    {
        Array.Sort(values);
        var clusters = new List<(float, float)>();
        int i = 0;
        while (i < values.Length)
        {
            float s = values[i];
            float last = s;
            i++;
            while (i < values.Length && values[i] - s <= 2f * d)
            {
                last = values[i];
                i++;
            }

            clusters.Add((s, last));
        }

        return clusters;
    }

    protected override void Awake()
    {
        instance = this;
        if (splineContainer != null && splineContainer.Count > 0)
        {
            splinesDistance = splineContainer.CalculateTotalLength();
            nativeSpline = splineContainer.CreateSnapshot(0);
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < botsCount; i++)
        {
            GameObject template = botTemplates[i % botTemplates.Count];
            GameObject car = Instantiate(template);
            BotAI bot = car.GetComponent<BotAI>() ?? throw new InvalidOperationException($"traffic template {template.Name} has no BotAI");
            bot.completedDistance = 15f * i;
            int lane = i % 3;
            if (lane == 1)
            {
                bot.offset -= offsetBot;
                bot.speed -= 5f;
                car.Name = "l_" + car.Name;
            }
            else if (lane == 2)
            {
                bot.offset += offsetBot;
                bot.speed += 5f;
            }

            bot.lineNumber = (byte)lane;
            bots.Add(bot);
            car.SetActive(false);
            car.Transform.SetParent(Transform, true);
        }

        players.Add(player);
    }

    protected override void OnDestroy()
    {
        nativeSpline?.Dispose();
        ForgetInstance(ref instance);
    }

    protected override void FixedUpdate()
    {
        BrakeBots();
        timer -= Time.FixedDeltaTime;
        if (timer >= 0f)
        {
            return;
        }

        timer = checkInterval;
        if (NetworkClient.IsConnected && NetworkClient.IsMasterClient)
        {
            StartCoroutine(CheckNearestPointRoutine());
            TrafficSyncManager? sync = TrafficSyncManager.instance;
            if (sync != null && Alive(sync))
            {
                sync.StartCoroutine(sync.SendBotsInfo());
            }
        }
        else if (!NetworkClient.IsConnected)
        {
            StartCoroutine(CheckNearestPointRoutine());
        }
    }

    /// <summary>
    /// One batch of forward rays over the pool's cars on the road, as the road's own traffic brakes: a car with
    /// something close ahead (a player's car, another car) slows down instead of driving into it.
    /// </summary>
    public void BrakeBots()
    {
        int count = 0;
        foreach (BotAI bot in bots)
        {
            if (bot.GameObject.ActiveSelf)
            {
                count++;
            }
        }

        rays.Count = count;
        if (count == 0)
        {
            return;
        }

        Span<RaycastCommand> commands = rays.Commands;
        int j = 0;
        foreach (BotAI bot in bots)
        {
            if (bot.GameObject.ActiveSelf)
            {
                Transform t = bot.Transform;
                commands[j++] = new RaycastCommand(t.Position + (t.Up * 0.5f), t.Forward, 9f, Physics.DefaultRaycastLayers);
            }
        }

        rays.Schedule(1).Complete();
        ReadOnlySpan<RaycastHit> hits = rays.Results;
        float dt = Time.FixedDeltaTime;
        j = 0;
        foreach (BotAI bot in bots)
        {
            if (bot.GameObject.ActiveSelf)
            {
                bot.ApplyBrakeRay(hits[j++].HasHit, dt);
            }
        }
    }

    /// <summary>One placement pass: the players' road distances on a worker, then removal and placement.</summary>
    public IEnumerator CheckNearestPointRoutine()
    {
        players.RemoveAll(p => p == null || !Alive(p) || !Alive(p.GameObject));
        if (nativeSpline == null)
        {
            yield break;
        }

        int count = players.Count;
        var positions = TempBuffer<Vector3>.Create(count);
        var results = TempBuffer<float>.Create(count);
        var distances = TempBuffer<float>.Create(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                positions[i] = players[i]!.Position;
            }

            var job = new NearestPointJob
            {
                playerPositions = positions,
                spline = nativeSpline,
                nearestT = results,
                dists = distances,
                splineDist = splinesDistance,
            };
            JobHandle handle = job.Schedule();
            while (!handle.IsCompleted)
            {
                yield return null;
            }

            handle.Complete();
            float[] nearest = results.ToArray();
            UpdateTraffic(nearest);
            Passes++;
        }
        finally
        {
            positions.Dispose();
            results.Dispose();
            distances.Dispose();
        }
    }

    /// <summary>Removes the cars no player will reach, then places free ones ahead of and behind each cluster of players.</summary>
    public void UpdateTraffic(float[] nearestTs)
    {
        List<(float Min, float Max)> clusters = FindNeighbors(nearestTs, distanceAdded);
        int k = clusters.Count;

        players.RemoveAll(p => p == null || !Alive(p) || !Alive(p.GameObject));
        float keep = distanceRemoved - 30f;
        int free = 0;
        foreach (BotAI bot in bots)
        {
            GameObject car = bot.GameObject;
            if (!car.ActiveSelf)
            {
                free++;
                continue;
            }

            bool near = false;
            Vector3 at = car.Transform.Position;
            foreach (Transform? p in players)
            {
                if (distanceXZ(at, p!.Position + (40f * p.Forward)) <= keep)
                {
                    near = true;
                    break;
                }
            }

            if (!near)
            {
                car.SetActive(false);
                free++;
            }
        }

        if (k == 0)
        {
            return;
        }

        Span<sbyte> lanes = stackalloc sbyte[3];
        foreach ((float min, float max) in clusters)
        {
            int n = range(3, 6);
            if (free >= 2 && k >= 2 && n * k < free)
            {
                n = free / k;
            }

            lanes.Fill(-12);
            foreach (BotAI bot in bots)
            {
                if (bot.GameObject.ActiveSelf)
                {
                    continue;
                }

                int lane = bot.lineNumber % 3;
                lanes[lane] = unchecked((sbyte)(lanes[lane] + range(5, 12)));
                n--;
                if (n < 0)
                {
                    continue;
                }

                float offset = (2 * lanes[lane]) + distanceAdded;
                bot.completedDistance = n % 4 != 0 ? max + offset : min - offset;
                if (bot.completedDistance > 0f)
                {
                    bot.GameObject.SetActive(true);
                }
            }
        }
    }
}

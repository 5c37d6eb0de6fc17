/*
 * Keeps a fixed pool of traffic cars in play around the player. Start builds the pool from one
 * seed and deals it to the lanes. FixedUpdate brakes the cars by raycast and, about once a second,
 * schedules a job that finds the player's place on the spline; Update collects finished jobs and
 * hands the result to UpdateTraffic, which switches far cars off and lets GenBots switch others
 * on. Slots are computed from serverTime, so online they follow the network clock and not a local
 * count. Awake must have taken the spline snapshot before a job can be scheduled.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Splines;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Traffic;

/// <summary>
/// A simpler traffic manager of the same design: one seeded pool dealt to the lanes in turn, the lattice
/// around the player without skip tests, spawn windows or noise, and the two slots beside the player's own
/// filled as well. Its cars still drive along the road of the scene's <see cref="NewTrafficManager"/>.
/// </summary>
public sealed class NewTrafficManager2 : Behaviour
{
    public static NewTrafficManager2? instance;

    public Transform? player;
    public int botsCount = 60;
    public GameObject[] botTemplates = Array.Empty<GameObject>();
    public List<BotAI> bots = new();
    /// <summary>
    /// Indexed like lanes: list j holds the cars of lane j. Start fills it, so until then
    /// UpdateTraffic finds no lane to work on.
    /// </summary>
    public List<List<BotAI>> laneBots = new();
    public TrafficLane[] lanes = Array.Empty<TrafficLane>();
    public SplineContainer? splineContainer;
    public SplineSnapshot? nativeSpline;
    public float splinesDistance;
    public float contsDistAiMy = 40f;
    public float serverTime;
    /// <summary>
    /// Seconds to the next nearest-point pass: half a second at first, then one second after each
    /// pass.
    /// </summary>
    public float timer = 0.5f;
    public bool online;
    public int randomSeed = 999;
    /// <summary>
    /// Stays -1 when the room carries no density, which SpacingFor turns into 55 m.
    /// </summary>
    public int carDensity = -1;

    /// <summary>
    /// Slots counted from the one nearest the player. Leaving out -1, 0 and 1 keeps a car from
    /// being switched on within one spacing of the player along the lattice.
    /// </summary>
    private static readonly int[] LatticeSlots = { -6, -5, -4, -3, -2, 2, 3, 4, 5, 6 };

    private readonly RaycastBatch rays = new(64);
    /// <summary>
    /// Jobs still running, with the buffers they write to. Each entry owns its two buffers until
    /// Update or OnDestroy disposes them.
    /// </summary>
    private readonly List<PendingPass> pending = new();

    /// <summary>Spacing of this variant: 75 m at density 0, 45 m at 2, 55 m for every other value.</summary>
    public static float SpacingFor(int density) => density switch
    {
        0 => 75f,
        2 => 45f,
        _ => 55f,
    };

    protected override void Awake()
    {
        instance = this;
        if (splineContainer != null)
        {
            splinesDistance = splineContainer.CalculateTotalLength();
            nativeSpline = splineContainer.CreateSnapshot(0);
        }
    }

    protected override void Start()
    {
        if (NetworkClient.IsConnected)
        {
            if (NetworkClient.CurrentRoom?.CustomProperties.TryGetValue("carDensity", out object? density) == true)
            {
                carDensity = Convert.ToInt32(density, System.Globalization.CultureInfo.InvariantCulture);
            }

            if (NetworkClient.CurrentRoom?.CustomProperties.TryGetValue("randomSeed", out object? seed) == true)
            {
                randomSeed = Convert.ToInt32(seed, System.Globalization.CultureInfo.InvariantCulture);
            }

            online = true;
        }
        else
        {
            randomSeed = Random.Range(0, 2147483647);
            carDensity = Storage.GetInt(TrafficKeys.Density, 1);
        }

        contsDistAiMy = SpacingFor(carDensity);
        // Runs before the early return below, so each lane has a list even when no car can be
        // made.
        for (int j = 0; j < lanes.Length; j++)
        {
            laneBots.Add(new List<BotAI>());
        }

        if (lanes.Length == 0 || botTemplates.Length == 0)
        {
            return;
        }

        for (int i = 0; i < botsCount; i++)
        {
            // Reseeding for each car makes its template and forward offset depend only on the seed
            // and i, not on how many random numbers were drawn before. The sum may wrap past the
            // int limit, which is harmless for a seed.
            Random.InitState(unchecked(randomSeed + i));
            GameObject template = botTemplates[Random.Range(0, botTemplates.Length)];
            GameObject car = Instantiate(template);
            BotAI bot = car.GetComponent<BotAI>() ?? throw new InvalidOperationException($"traffic template {template.Name} has no BotAI");
            bot.completedDistance = 15f * i;
            // Deals the cars in turn: with 60 cars and 4 lanes, lane 0 gets cars 0, 4, 8 and so
            // on, 15 in total.
            int j = i % lanes.Length;
            bot.offset = lanes[j].offset;
            bot.lineNumber = (byte)j;
            bot.speed += lanes[j].speedOffset;
            bot.offsetForward = Random.Range(-12f, 12f);
            car.Transform.SetParent(Transform, true);
            car.SetActive(false);
            laneBots[j].Add(bot);
            bots.Add(bot);
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        // Online the clock is read afresh on each step; offline it is the sum of the fixed steps.
        serverTime = online ? (float)NetworkClient.Time : serverTime + dt;
        timer -= dt;
        if (timer < 0f)
        {
            timer = 1f;
            CheckNearestPointRoutine();
        }

        UpdateBotSpeeds();
    }

    /// <summary>
    /// Handles finished jobs and closes the gaps in place. With three entries of which only the
    /// middle one is done, the third moves to index 1, kept ends at 2 and RemoveRange drops the
    /// last entry.
    /// </summary>
    protected override void Update()
    {
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            PendingPass p = pending[i];
            if (!p.Handle.IsCompleted)
            {
                pending[kept++] = p;
                continue;
            }

            p.Handle.Complete();
            // The result is copied out first because the buffers are disposed before the traffic
            // pass uses it.
            float t = p.NearestT[0];
            p.NearestT.Dispose();
            p.Dist.Dispose();
            UpdateTraffic(t);
        }

        pending.RemoveRange(kept, pending.Count - kept);
    }

    /// <summary>Schedules the nearest-point job; the pass runs on a later frame once the job is done.</summary>
    public void CheckNearestPointRoutine()
    {
        if (player == null || nativeSpline == null)
        {
            return;
        }

        var nearestT = TempBuffer<float>.Create(1);
        var dist = TempBuffer<float>.Create(1);
        var job = new NearestPointJob
        {
            playerPosition = player.Position,
            spline = nativeSpline,
            nearestT = nearestT,
            dist = dist,
            splineDist = splinesDistance,
        };
        pending.Add(new PendingPass(job.Schedule(), nearestT, dist));
    }

    /// <summary>
    /// Casts one ray per car in a single batch and waits for it. Command i, hit i and bots[i]
    /// belong together, so the list must not change between the two loops. Inactive cars are
    /// included.
    /// </summary>
    public void UpdateBotSpeeds()
    {
        rays.Count = bots.Count;
        if (bots.Count == 0)
        {
            return;
        }

        Span<RaycastCommand> commands = rays.Commands;
        for (int i = 0; i < bots.Count; i++)
        {
            Transform t = bots[i].Transform;
            commands[i] = new RaycastCommand(t.Position + (t.Up * 0.5f), t.Forward, 9f, Physics.DefaultRaycastLayers);
        }

        rays.Schedule(1).Complete();
        ReadOnlySpan<RaycastHit> hits = rays.Results;
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < bots.Count; i++)
        {
            bots[i].ApplyBrakeRay(hits[i].HasHit, dt);
        }
    }

    public void UpdateTraffic(float nearestT)
    {
        if (player == null)
        {
            return;
        }

        Vector3 playerPosition = player.Position;
        // Far cars are switched off first, so GenBots can place them again in the same pass.
        foreach (BotAI bot in bots)
        {
            if (bot.GameObject.ActiveSelf && NewTrafficManager.distanceXZ(bot.Transform.Position, playerPosition) > 300f)
            {
                bot.GameObject.SetActive(false);
            }
        }

        for (int j = 0; j < laneBots.Count && j < lanes.Length; j++)
        {
            List<BotAI> list = laneBots[j];
            if (list.Count > 0)
            {
                GenBots(list, nearestT, list[0].speed + lanes[j].speedOffset, lanes[j].offset);
            }
        }
    }

    /// <summary>
    /// Lays a moving lattice over the lane and fills its free slots near the player. With s = 55, a
    /// = 100, nearestT = 1000 and n = 15, d is 16, e is 1 and slotBase is 980; slot 2 then takes
    /// car 3 and puts it at 1090.
    /// </summary>
    public void GenBots(List<BotAI> ai_list, float nearestT, float speed_bots, float offset)
    {
        int n = ai_list.Count;
        if (n == 0)
        {
            return;
        }

        float s = contsDistAiMy + offset;
        float product = serverTime * speed_bots;
        float a = product % splinesDistance;
        int d = (int)((nearestT - a) / s);
        int e = d % n;
        // The remainder keeps the sign of d, which is negative when the player is behind a, so it
        // is shifted into 0 to n - 1.
        if (e < 0)
        {
            e += n;
        }

        float slotBase = a + (s * d);
        foreach (int i in LatticeSlots)
        {
            int idx = (e + i) % n;
            if (idx < 0)
            {
                idx += n;
            }

            BotAI bot = ai_list[idx];
            // A car already driving keeps its place. In a lane with fewer than 13 cars two slots
            // can map to one car, and the slot listed first wins.
            if (!bot.GameObject.ActiveSelf)
            {
                bot.GameObject.SetActive(true);
                bot.completedDistance = slotBase + (s * i);
            }
        }
    }

    protected override void OnDestroy()
    {
        ForgetInstance(ref instance);
        // Running jobs read the spline snapshot and write to the buffers, so they are completed
        // before either is disposed.
        foreach (PendingPass p in pending)
        {
            p.Handle.Complete();
            p.NearestT.Dispose();
            p.Dist.Dispose();
        }

        pending.Clear();
        if (nativeSpline != null && nativeSpline.Count > 0)
        {
            Log.Info("DIspose");
            nativeSpline.Dispose();
        }
    }

    private readonly record struct PendingPass(JobHandle Handle, TempBuffer<float> NearestT, TempBuffer<float> Dist);
}

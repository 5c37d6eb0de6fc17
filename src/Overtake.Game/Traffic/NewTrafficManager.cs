using System.Collections;
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Randomness;
using Overtake.Platform.Splines;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Traffic;

/// <summary>
/// Fills the map's road with traffic: a seeded pool of inactive cars per lane, placed once a second on the
/// spawn lattice around the player and recycled beyond 300 m, braked every physics step by one batch of
/// forward rays. The placement depends only on seed, density, lanes, templates, road and clock, so every
/// device of a room places the same car on the same slot.
/// </summary>
public sealed class NewTrafficManager : Behaviour
{
    public static NewTrafficManager? instance;

    public Transform? player;
    public List<Lane> lanes = new();
    public int totalBotsCount = 40;
    public List<GameObject> botTemplates = new();
    public bool raycastCheck;
    public float raycastOffset = 0.5f;
    public bool useSpecialRoad;
    public float start3line;
    public float end3line;
    public float offsetTwoLine;
    public float offsetBot = 3.8f;
    public SplineSnapshot? nativeSpline;
    public SplineContainer? splineContainer;
    public float splinesDistance;
    public float serverTime;
    public float timer = 0.5f;
    public int randomSeed = 999;
    public int carDensity = -1;
    public bool online;
    public float contsDistAiMy = 40f;

    /// <summary>Traffic passes run so far, each counted when its job's result has been used.</summary>
    public int PassesRun { get; private set; }

    /// <summary>
    /// Seconds the traffic's steps may lag or lead the shared clock before the cars are moved to where it says:
    /// more than the play of whole steps against frames, less than one stalled frame.
    /// </summary>
    public const float ClockSlack = 0.05f;

    private static readonly int[] LatticeSlots = { -6, -5, -4, -3, 3, 4, 5, 6 };

    // In a room: the shared clock as the cars have driven it, one physics step at a time (NaN before the first step).
    private double stepClock = double.NaN;

    private readonly RaycastBatch rays = new(64);
    private readonly Stack<NearestPointRoutine> idleRoutines = new();

    // Passes waiting for their job, stepped once per frame (a routine runner of our own, which allocates nothing).
    private readonly List<NearestPointRoutine> runningRoutines = new();

    /// <summary>Lattice spacing for a density index; any other index keeps the current spacing.</summary>
    public static float SpacingByDensity(int index, float current) => index switch
    {
        0 => 75f,
        1 => 55f,
        2 => 45f,
        _ => current,
    };

    /// <summary>Where a lane's cars drive across the road at a distance along it: outside the three-lane stretch of a special road the first two lanes move sideways.</summary>
    public float LaneOffsetAt(int lineNumber, float completedDistance)
    {
        Lane lane = lanes[lineNumber];
        if (useSpecialRoad && lineNumber <= 1 && (completedDistance < start3line || completedDistance > end3line))
        {
            return lane.offset + offsetTwoLine + (lineNumber * 0.25f);
        }

        return lane.offset;
    }

    /// <summary>Horizontal distance, single precision; y is ignored.</summary>
    public static float distanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    protected override void Awake()
    {
        instance = this;

        // A pass can still be waiting for its job when the next one is due; two cover that without allocating.
        idleRoutines.Push(new NearestPointRoutine(this));
        idleRoutines.Push(new NearestPointRoutine(this));
        if (splineContainer != null)
        {
            splinesDistance = splineContainer.CalculateLength(0);
            nativeSpline = splineContainer.CreateSnapshot(0);
        }

        if (lanes.Count == 0 && GetComponent<LaneManager>() == null)
        {
            InitializeDefaultLanes();
        }
    }

    public void InitializeDefaultLanes()
    {
        lanes.Add(new Lane("Lane 1", 5f, 0f, false, 0f, 0f));
        lanes.Add(new Lane("Lane 2", 3f, -offsetBot, false, 0f, 0f));
        lanes.Add(new Lane("Lane 3", 8f, offsetBot, true, start3line, end3line));
    }

    protected override void Start()
    {
        if (NetworkClient.IsConnected)
        {
            if (NetworkClient.CurrentRoom?.CustomProperties.TryGetValue("carDensity", out object? density) == true)
            {
                carDensity = Convert.ToInt32(density, System.Globalization.CultureInfo.InvariantCulture);
                Log.Info("Car Density: " + carDensity);
            }

            int seed = -1;
            if (NetworkClient.CurrentRoom?.CustomProperties.TryGetValue("randomSeed", out object? roomSeed) == true)
            {
                seed = Convert.ToInt32(roomSeed, System.Globalization.CultureInfo.InvariantCulture);
                Log.Info("Random Seed: " + seed);
            }

            online = true;
            contsDistAiMy = SpacingByDensity(carDensity, contsDistAiMy);
            randomSeed = seed;
        }
        else
        {
            randomSeed = Random.Range(0, 2137483647);
            contsDistAiMy = SpacingByDensity(Storage.GetInt(TrafficKeys.Density, 1), contsDistAiMy);
            Log.Info("Density " + contsDistAiMy.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        CreateBotsForAllLanes();
        RefuseShortSpacings();
    }

    /// <summary>Lattice spacing below which a lane gets no traffic: slots closer than 1 m cannot be counted.</summary>
    public const float MinimumSpacing = 1f;

    /// <summary>Names every lane whose lattice spacing is below <see cref="MinimumSpacing"/>, once per lane.</summary>
    public void RefuseShortSpacings()
    {
        for (int k = 0; k < lanes.Count; k++)
        {
            SpacingAllowed(lanes[k]);
        }
    }

    // A lane with a spacing below a metre is left empty, with one clear line, instead of failing every pass.
    private bool SpacingAllowed(Lane lane)
    {
        float s = contsDistAiMy + lane.offsetForward;
        if (s >= MinimumSpacing)
        {
            return true;
        }

        if (!lane.spacingRefused)
        {
            lane.spacingRefused = true;
            var f = System.Globalization.CultureInfo.InvariantCulture;
            Log.Error($"Traffic lane '{lane.laneName}': spacing {s.ToString(f)} m (contsDistAiMy {contsDistAiMy.ToString(f)} + offsetForward {lane.offsetForward.ToString(f)}) is below {MinimumSpacing.ToString(f)} m: the lane gets no traffic");
        }

        return false;
    }

    public void CreateBotsForAllLanes()
    {
        if (lanes.Count > 0)
        {
            int m = totalBotsCount / lanes.Count;
            for (int k = 0; k < lanes.Count; k++)
            {
                Lane lane = lanes[k];
                for (int i = 0; i < m; i++)
                {
                    int poolSeed = unchecked(randomSeed + (1000 * k) + i);
                    Random.InitState(poolSeed);
                    GameObject template = botTemplates[Random.Range(0, botTemplates.Count)];
                    GameObject car = Instantiate(template);
                    BotAI bot = car.GetComponent<BotAI>() ?? throw new InvalidOperationException($"traffic template {template.Name} has no BotAI");
                    bot.completedDistance = 15f * i;
                    bot.speed += lane.speed;
                    bot.lineNumber = (byte)k;
                    bot.offset = lane.offset;
                    car.Name = lane.laneName + "_" + car.Name;
                    Random.InitState(poolSeed);
                    bot.offsetForward = Random.Range(0, 24) - 12;
                    lane.bots.Add(bot);

                    // The car's physics body is built now and kept while the car waits in the pool, so the
                    // run never builds one when it places the car.
                    Physics.SyncTransforms();
                    car.SetActive(false);
                    car.Transform.SetParent(Transform, true);
                }
            }
        }

        Log.Info(contsDistAiMy.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (online)
        {
            double now = NetworkClient.Time;
            serverTime = (float)now;
            stepClock = double.IsNaN(stepClock) ? now : stepClock + dt;
        }
        else
        {
            serverTime += dt;
        }

        timer -= dt;
        if (timer < 0f)
        {
            timer = 1f;
            var routine = (NearestPointRoutine)CheckNearestPointRoutine();
            if (routine.MoveNext())
            {
                runningRoutines.Add(routine);
            }
        }

        UpdateBotSpeeds();
    }

    protected override void Update()
    {
        KeepUpWithClock();
        int kept = 0;
        for (int i = 0; i < runningRoutines.Count; i++)
        {
            NearestPointRoutine routine = runningRoutines[i];
            if (routine.MoveNext())
            {
                runningRoutines[kept++] = routine;
            }
        }

        runningRoutines.RemoveRange(kept, runningRoutines.Count - kept);
    }

    /// <summary>
    /// The cars drive in physics steps while the slots they are put on move with the shared clock. A frame
    /// long enough to drop steps (a stall, a saved picture) would leave every car on the road behind the other
    /// devices' copies for as long as it stays out, so once the frame's steps are done the cars drive the time
    /// the steps missed (or give back time they ran ahead) at once.
    /// </summary>
    private void KeepUpWithClock()
    {
        if (!online || double.IsNaN(stepClock))
        {
            return;
        }

        float behind = (float)(NetworkClient.Time - stepClock);
        if (MathF.Abs(behind) <= ClockSlack)
        {
            return;
        }

        stepClock += behind;
        for (int k = 0; k < lanes.Count; k++)
        {
            List<BotAI> bots = lanes[k].bots;
            for (int i = 0; i < bots.Count; i++)
            {
                BotAI bot = bots[i];
                if (bot.GameObject.ActiveSelf)
                {
                    // Kept on the loop, however far the clock moved (the first estimate of a clock can be seconds off).
                    float d = bot.completedDistance + ((bot.speed + bot.updatingSpeed) * behind);
                    bot.completedDistance = splinesDistance > 0f ? ((d % splinesDistance) + splinesDistance) % splinesDistance : d;
                }
            }
        }
    }

    /// <summary>Schedules the nearest-point job, waits for it frame by frame, then runs one traffic pass.</summary>
    public IEnumerator CheckNearestPointRoutine()
    {
        NearestPointRoutine routine = idleRoutines.Count > 0 ? idleRoutines.Pop() : new NearestPointRoutine(this);
        routine.Begin();
        return routine;
    }

    public void UpdateBotSpeeds()
    {
        int count = 0;
        for (int k = 0; k < lanes.Count; k++)
        {
            count += lanes[k].bots.Count;
        }

        rays.Count = count;
        if (count == 0)
        {
            return;
        }

        Span<RaycastCommand> commands = rays.Commands;
        int j = 0;
        for (int k = 0; k < lanes.Count; k++)
        {
            List<BotAI> bots = lanes[k].bots;
            for (int i = 0; i < bots.Count; i++)
            {
                Transform t = bots[i].Transform;
                commands[j++] = new RaycastCommand(t.Position + (t.Up * 0.5f), t.Forward, 9f, Physics.DefaultRaycastLayers);
            }
        }

        rays.Schedule(1).Complete();
        ReadOnlySpan<RaycastHit> hits = rays.Results;
        float dt = Time.FixedDeltaTime;
        j = 0;
        for (int k = 0; k < lanes.Count; k++)
        {
            List<BotAI> bots = lanes[k].bots;
            for (int i = 0; i < bots.Count; i++)
            {
                bots[i].ApplyBrakeRay(hits[j++].HasHit, dt);
            }
        }
    }

    public void UpdateTraffic(float nearestT)
    {
        if (player == null)
        {
            return;
        }

        Vector3 playerPosition = player.Position;
        for (int k = 0; k < lanes.Count; k++)
        {
            List<BotAI> bots = lanes[k].bots;
            for (int i = 0; i < bots.Count; i++)
            {
                BotAI bot = bots[i];
                if (bot.GameObject.ActiveSelf && distanceXZ(bot.Transform.Position, playerPosition) > 300f)
                {
                    bot.GameObject.SetActive(false);
                }
            }
        }

        for (int k = 0; k < lanes.Count; k++)
        {
            GenBotsForLane(lanes[k], nearestT);
        }
    }

    /// <summary>One spawn-lattice pass of one lane, in single precision as every device must compute it.</summary>
    public void GenBotsForLane(Lane lane, float nearestT)
    {
        List<BotAI> bots = lane.bots;
        int n = bots.Count;
        if (n == 0)
        {
            return;
        }

        if (!SpacingAllowed(lane))
        {
            return;
        }

        float s = contsDistAiMy + lane.offsetForward;
        float v = bots[0].speed;
        float product = serverTime * v;
        float a = product % splinesDistance;
        int b = (int)(nearestT - a);
        float q = b / s;
        float c = q % 11f;
        int d = b / (int)s;
        int e = d % n;
        if (e < 0)
        {
            e += n;
        }

        float slotBase = a + (s * d);
        foreach (int i in LatticeSlots)
        {
            if (c == 0f || (q % n) % 3f == 0f)
            {
                continue;
            }

            int idx = (e + i) % n;
            if (idx < 0)
            {
                idx += n;
            }

            BotAI bot = bots[idx];
            if (bot.GameObject.ActiveSelf)
            {
                continue;
            }

            float pos = slotBase + (s * i);
            if (lane.useLimitedSpawn && (pos < lane.spawnStartDistance || pos > lane.spawnEndDistance))
            {
                continue;
            }

            if (Noise.Perlin(0.5f, (idx % 10000) * 0.5f) <= 0.3f)
            {
                continue;
            }

            bot.completedDistance = pos;
            bot.GameObject.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        ForgetInstance(ref instance);
        // A job still reading the spline copy must end before the copy is released.
        foreach (NearestPointRoutine routine in runningRoutines)
        {
            routine.Abort();
        }

        runningRoutines.Clear();
        if (nativeSpline != null && nativeSpline.Count > 0)
        {
            Log.Info("DIspose");
            nativeSpline.Dispose();
        }
    }

    /// <summary>
    /// The once-a-second routine as a reusable iterator, so a pass allocates nothing: each run rents its own
    /// two buffers, so a pass still waiting runs on beside a new one.
    /// </summary>
    private sealed class NearestPointRoutine : IEnumerator
    {
        private readonly NewTrafficManager owner;
        private TempBuffer<float> nearestT;
        private TempBuffer<float> dist;
        private JobHandle handle;
        private int stage;

        public NearestPointRoutine(NewTrafficManager owner) => this.owner = owner;

        public object? Current => null;

        public void Begin() => stage = 0;

        public bool MoveNext()
        {
            if (stage == 0)
            {
                if (owner.player == null || owner.nativeSpline == null)
                {
                    return Finish();
                }

                nearestT = TempBuffer<float>.Create(1);
                dist = TempBuffer<float>.Create(1);
                var job = new NearestPointJob
                {
                    playerPosition = owner.player.Position,
                    spline = owner.nativeSpline,
                    nearestT = nearestT,
                    dist = dist,
                    splineDist = owner.splinesDistance,
                };
                handle = job.Schedule();
                stage = 1;
                return true;
            }

            if (!handle.IsCompleted)
            {
                return true;
            }

            handle.Complete();
            float t = nearestT[0];
            nearestT.Dispose();
            dist.Dispose();
            owner.UpdateTraffic(t);
            owner.PassesRun++;
            return Finish();
        }

        public void Reset() => stage = 0;

        public void Abort()
        {
            if (stage == 1)
            {
                handle.Complete();
                nearestT.Dispose();
                dist.Dispose();
                stage = 2;
            }
        }

        private bool Finish()
        {
            stage = 2;
            owner.idleRoutines.Push(this);
            return false;
        }
    }
}

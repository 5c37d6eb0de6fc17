/*
 * Checks the traffic manager's numbers: pool and lane setup, offline and online settings, the pass
 * timer, car placement, recycling, braking and the nearest-point job. Tests of the manager build
 * the small road with BuildTraffic and step the engine before they read lanes or settings. The
 * placement tests go through LatticeExample, which overwrites the start-up values with round
 * numbers, and then call GenBotsForLane directly, so the timer plays no part. They work out the
 * expected cars from the slot and noise rules and compare them with the active cars by index in
 * the lane.
 */
using System.Numerics;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Randomness;

namespace Overtake.Game.Tests.Traffic;

public sealed class NewTrafficManagerTests : TrafficScope
{
    /// <summary>
    /// Slots run from −6 to 6, one for each of the 13 cars of a lane. The five from −2 to 2 are
    /// left out because a pass keeps them empty: at 40 m spacing the closest car is 120 m from the
    /// base.
    /// </summary>
    private static readonly int[] FilledSlots = { -6, -5, -4, -3, 3, 4, 5, 6 };

    [Fact]
    public void PoolOfFortyOnThreeLanesIsThirteenInactiveCarsPerLane()
    {
        NewTrafficManager m = BuildTraffic(withLaneManager: true);
        Step();

        // 40 / 3 is 13 in whole numbers, so the fortieth car is not built.
        Assert.All(m.lanes, l => Assert.Equal(13, l.bots.Count));
        for (int k = 0; k < 3; k++)
        {
            Lane lane = m.lanes[k];
            for (int i = 0; i < 13; i++)
            {
                BotAI bot = lane.bots[i];
                Assert.False(bot.GameObject.ActiveSelf);
                Assert.Same(m.Transform, bot.Transform.Parent);
                Assert.Equal(15f * i, bot.completedDistance);
                Assert.Equal((byte)k, bot.lineNumber);
                Assert.Equal(lane.offset, bot.offset);
                Assert.StartsWith(lane.laneName + "_", bot.GameObject.Name);
                // The name's suffix tells which template was drawn, and with it the base speed
                // from Templates(). The lane's own speed comes on top.
                float templateSpeed = bot.GameObject.Name.EndsWith("slow", StringComparison.Ordinal) ? 10f : bot.GameObject.Name.EndsWith("mid", StringComparison.Ordinal) ? 12f : 15f;
                Assert.Equal(templateSpeed + lane.speed, bot.speed);
                Assert.InRange(bot.offsetForward, -12f, 11f);
            }
        }
    }

    /// <summary>
    /// A missing key behaves like a stored 1. Values outside 0 to 2, here 3 and −1, fall to the 40
    /// m spacing.
    /// </summary>
    [Theory]
    [InlineData(null, 55f)]
    [InlineData(0, 75f)]
    [InlineData(1, 55f)]
    [InlineData(2, 45f)]
    [InlineData(3, 40f)]
    [InlineData(-1, 40f)]
    public void OfflineSpacingFollowsStoredDensityAndDensityStaysMinusOne(int? stored, float spacing)
    {
        if (stored.HasValue)
        {
            Storage.SetInt("carD", stored.Value);
        }

        NewTrafficManager m = BuildTraffic();
        Step();

        Assert.Equal(spacing, m.contsDistAiMy);
        // Offline the stored choice shows only in the spacing; carDensity keeps its −1.
        Assert.Equal(-1, m.carDensity);
        Assert.False(m.online);
        Assert.InRange(m.randomSeed, 0, 2137483646);
        Assert.True(Logs.Contains("Density " + spacing.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The spacing is also logged as a line of its own, so this compares the whole text where
        // the check above accepts a part.
        Assert.Contains(Logs.Lines, l => l.Text == spacing.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void OnlineTakesSeedDensityAndClockFromTheRoom()
    {
        RoomStandIn.Use().IsConnected = true;
        RoomStandIn.Use().RoomProperties["carDensity"] = 0;
        RoomStandIn.Use().RoomProperties["randomSeed"] = 12345;
        RoomStandIn.Use().Time = 1234.5678;
        NewTrafficManager m = BuildTraffic();
        Step();

        // The room's density 0 gives the same 75 m as a stored 0 does offline.
        Assert.Equal((0, 12345, true, 75f), (m.carDensity, m.randomSeed, m.online, m.contsDistAiMy));
        Assert.True(Logs.Contains("Car Density: 0"));
        Assert.True(Logs.Contains("Random Seed: 12345"));
        // The room clock is a double and the manager keeps a float, so the expected value is
        // narrowed the same way for an exact match.
        Assert.Equal((float)1234.5678, m.serverTime);
    }

    [Fact]
    public void OnlineRoomWithoutPropertiesGivesSeedMinusOneAndKeepsSpacing()
    {
        RoomStandIn.Use().IsConnected = true;
        NewTrafficManager m = BuildTraffic();
        Step();

        // Without a room property the density stays −1, which gives 40 m just as a stored −1 does
        // offline.
        Assert.Equal((-1, -1, 40f), (m.carDensity, m.randomSeed, m.contsDistAiMy));
        Assert.False(Logs.Contains("Random Seed"));
    }

    [Fact]
    public void OfflineClockIsTheSumOfStepsAndPassesStartEverySecond()
    {
        // The countdown from 0.5 s in single-precision steps of 0.02 s: the pass starts on the step it drops below 0.
        float countdown = 0.5f;
        // Counted rather than written as 25, since rounding in the repeated subtraction decides
        // whether the step nearest zero lands above or below it.
        int steps = 0;
        while (countdown >= 0f)
        {
            countdown -= 0.02f;
            steps++;
        }

        NewTrafficManager m = BuildTraffic();
        Step(steps - 1);
        Assert.InRange(m.timer, 0f, 0.02f);
        Step();
        // The step that takes the countdown below zero also sets it to a full second, with the
        // overshoot dropped.
        Assert.Equal(1f, m.timer);
        // Added up step by step, because steps × 0.02f can round differently and the comparison
        // below is exact.
        float clock = 0f;
        for (int i = 0; i < steps; i++)
        {
            clock += 0.02f;
        }

        Assert.Equal(clock, m.serverTime);
    }

    /// <summary>
    /// Worked example: L = 2000 m, spacing 40 m, lane speed 20 m/s, clock 10 s, so the phase a = 200 m. With the
    /// player's sample at 1000 m: b = 800, q = 20, c = 9, d = 20, e = 20 mod 13 = 7, base = 1000 m. Slot i takes
    /// car (7 + i) mod 13 at 1000 + 40·i.
    /// </summary>
    [Theory]
    [InlineData(1000f, 7, 1000f)]
    [InlineData(1019.9f, 7, 1000f)] // b = 819 by truncation: q = 20.475, d = 20
    [InlineData(0f, 8, 0f)] // b = −200: d = −5, e = −5 + 13 = 8, base 0
    public void LatticePlacesCarKModNOnSlotK(float nearestT, int expectedE, float expectedBase)
    {
        NewTrafficManager m = LatticeExample(out Lane lane);
        m.GenBotsForLane(lane, nearestT);

        var expected = new Dictionary<int, float>();
        foreach (int i in FilledSlots)
        {
            // The second modulo brings negative sums back into 0 to 12, as C# keeps the sign of
            // the dividend.
            int idx = (((expectedE + i) % 13) + 13) % 13;
            // The noise test depends on the car's index and not on its slot, so a given car passes
            // or fails wherever it would stand. Of the 13 values only car 8's, 0.25, is too low.
            if (Noise.Perlin(0.5f, idx * 0.5f) > 0.3f)
            {
                // Distances are not wrapped to the road: with base 0, slot −6 is expected at −240
                // m.
                expected[idx] = expectedBase + (40f * i);
            }
        }

        var placed = lane.bots.Select((b, idx) => (b, idx)).Where(x => x.b.GameObject.ActiveSelf).ToDictionary(x => x.idx, x => x.b.completedDistance);
        Assert.Equal(expected.OrderBy(p => p.Key), placed.OrderBy(p => p.Key));
        for (int i = -2; i <= 2; i++)
        {
            Assert.False(lane.bots[(((expectedE + i) % 13) + 13) % 13].GameObject.ActiveSelf, $"slot {i} stays free");
        }
    }

    /// <summary>
    /// Clock × speed products a float cannot hold: the phase is the remainder of the single-precision product, as
    /// every device computes it. 1234.5678 s × 13.7 m/s is 16913.578125 in single precision (16913.5779… exactly),
    /// so a = 913.578125 m; with the sample at 1000 m: b = 86, d = 2, e = 2, base = 993.578125 m. 987.65 s × 21.3 m/s
    /// is 21036.9453125 (21036.9448… exactly), so a = 1036.9453125 m; at 1500 m: b = 463, d = 11, e = 11,
    /// base = 1476.9453125 m.
    /// </summary>
    [Theory]
    [InlineData(1234.5678f, 13.7f, 1000f, 2, 993.578125f)]
    [InlineData(987.65f, 21.3f, 1500f, 11, 1476.9453125f)]
    public void LatticePhaseIsTheRemainderOfTheSinglePrecisionProduct(float clock, float speed, float nearestT, int expectedE, float expectedBase)
    {
        NewTrafficManager m = LatticeExample(out Lane lane);
        m.serverTime = clock;
        // The phase takes its speed from the lane's first car, so setting this one is enough.
        lane.bots[0].speed = speed;
        m.GenBotsForLane(lane, nearestT);

        var expected = new Dictionary<int, float>();
        foreach (int i in FilledSlots)
        {
            int idx = (expectedE + i + 13) % 13;
            if (Noise.Perlin(0.5f, idx * 0.5f) > 0.3f)
            {
                expected[idx] = expectedBase + (40f * i);
            }
        }

        var placed = lane.bots.Select((b, idx) => (b, idx)).Where(x => x.b.GameObject.ActiveSelf).ToDictionary(x => x.idx, x => x.b.completedDistance);
        // Both rows bring car 8 to a filled slot, where the noise test drops it: slot 6 for e = 2
        // (2 + 6) and slot −3 for e = 11 (11 − 3). That leaves seven of eight.
        Assert.Equal(7, placed.Count);
        Assert.Equal(expected.OrderBy(p => p.Key), placed.OrderBy(p => p.Key));
    }

    [Fact]
    public void LatticeExampleValuesArePinned()
    {
        // nearestT = 920 m: b = 720, q = 18, d = 18, e = 5, base = 920 m. Slot 3 would take car 8, whose noise
        // value 0.25 fails the test, so that slot stays empty; the other seven slots are filled.
        NewTrafficManager m = LatticeExample(out Lane lane);
        m.GenBotsForLane(lane, 920f);

        var placed = lane.bots.Select((b, idx) => (b, idx)).Where(x => x.b.GameObject.ActiveSelf).Select(x => (x.idx, x.b.completedDistance)).ToArray();
        // Ordered by car index, not by place on the road: car 12 comes last but stands furthest
        // back, on slot −6 at 920 − 240 = 680 m.
        Assert.Equal(new (int, float)[] { (0, 720f), (1, 760f), (2, 800f), (9, 1080f), (10, 1120f), (11, 1160f), (12, 680f) }, placed);
        Assert.Equal(
            new[] { 0.625f, 0.8125f, 0.5f, 0.375f, 0.625f, 0.5625f, 0.375f, 0.3125f, 0.25f, 0.3125f, 0.625f, 0.6875f, 0.5f },
            Enumerable.Range(0, 13).Select(i => Noise.Perlin(0.5f, i * 0.5f)));
    }

    [Theory]
    [InlineData(200.5f)] // b = 0: q = 0
    [InlineData(640f)] // q = 11: fmod(q, 11) = 0
    [InlineData(320f)] // q = 3: fmod(fmod(3, 13), 3) = 0
    [InlineData(1400f)] // q = 30: fmod(30, 11) = 8 and fmod(30, 13) = 4, so this pass places cars
    public void SkipTestsEmptyTheWholePass(float nearestT)
    {
        NewTrafficManager m = LatticeExample(out Lane lane);
        m.GenBotsForLane(lane, nearestT);
        // 200 is the phase from LatticeExample, 10 s × 20 m/s. The cast cuts 200.5 − 200 down to
        // 0, which is why the first row is skipped.
        int b = (int)(nearestT - 200f);
        float q = b / 40f;
        // Both remainders are compared with exactly 0, so only a whole q can skip a pass, which
        // needs b to be a multiple of 40. A value such as 20.475 goes through.
        bool skipped = q % 11f == 0f || (q % 13f) % 3f == 0f;
        Assert.Equal(!skipped, lane.bots.Any(c => c.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(880f, 1120f, true)]
    [InlineData(880.01f, 1119.99f, false)]
    public void SpawnWindowBoundsAreInclusive(float start, float end, bool boundsFilled)
    {
        NewTrafficManager m = LatticeExample(out Lane lane);
        lane.useLimitedSpawn = true;
        lane.spawnStartDistance = start;
        lane.spawnEndDistance = end;

        // Lattice cars at 880 m (slot −3, car 4) and 1120 m (slot 3, car 10) both pass the noise test.
        m.GenBotsForLane(lane, 1000f);

        Assert.Equal(boundsFilled, lane.bots[4].GameObject.ActiveSelf);
        Assert.Equal(boundsFilled, lane.bots[10].GameObject.ActiveSelf);
        // The window is exactly as wide as slots −3 to 3. The next cars, at 840 m and 1160 m, fall
        // outside it in both rows, so two is the highest possible count.
        Assert.Equal(boundsFilled ? 2 : 0, lane.bots.Count(b => b.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1300f, 0f, true)]
    [InlineData(1300.01f, 0f, false)]
    [InlineData(1300f, 80f, true)] // height does not count
    [InlineData(700f, 0f, true)]
    [InlineData(699.99f, 0f, false)]
    public void RecyclingDropsCarsStrictlyBeyond300m(float z, float y, bool stays)
    {
        NewTrafficManager m = BuildTraffic();
        Step();
        // A zero clock makes the phase 0 whatever the car's speed.
        m.serverTime = 0f;
        BotAI car = m.lanes[0].bots[0];
        car.GameObject.SetActive(true);
        // The player stands at z = 1000, so 1300 and 700 are exactly 300 m away. In the row with
        // height 80 the straight-line distance would be about 310 m, yet the car stays.
        car.Transform.Position = new Vector3(0f, y, z);

        // nearestT = phase 0 makes q = 0, so the lattice places nothing in this pass.
        m.UpdateTraffic(0f);

        Assert.Equal(stays, car.GameObject.ActiveSelf);
    }

    [Fact]
    public void BrakingStopsA13MetrePerSecondCarWithin37StepsAndReleasesIt()
    {
        NewTrafficManager m = BuildTraffic();
        Step();
        m.player = null; // no passes: only the braking rays run
        BotAI car = m.lanes[0].bots[0];
        // The other cars are moved 50 m aside so that none of them stands in the ray of the car
        // under test.
        foreach (BotAI other in TrafficScope.AllCars(m))
        {
            other.Transform.Position = new Vector3(50f, 0f, 0f);
            other.updatingSpeed = 0f;
        }

        car.speed = 13f;
        car.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 500f), Quaternion.Identity);
        var wall = new GameObject("Obstacle");
        wall.Transform.Position = new Vector3(0f, 1f, 506f);
        // The box is 1 m deep, so its near face is at 505.5 m, 3.4 m ahead of the car's front at
        // 502.1 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1f);

        Step(36);
        // Braking takes 0.36 m/s per step: 36 × 0.36 = 12.96. The next step would reach 13.32 and
        // is held at the car's own speed, so it stops and does not reverse.
        Assert.Equal(-12.96f, car.updatingSpeed, 3);
        Step();
        Assert.Equal(-13f, car.updatingSpeed);
        Step(5);
        Assert.Equal(-13f, car.updatingSpeed);

        EngineObject.Destroy(wall);
        Step(2);
        // Of these two steps only one gives speed back.
        Assert.Equal(-13f + 0.36f, car.updatingSpeed, 3);
        Step(36);
        // From −12.64, 36 steps of 0.36 would end at +0.32; the value is held at 0, so the car
        // does not exceed its normal speed.
        Assert.Equal(0f, car.updatingSpeed);
    }

    [Fact]
    public void DestroyingTheManagerReleasesTheSplineCopy()
    {
        NewTrafficManager m = BuildTraffic();
        // Thirty steps outlast the first countdown of 0.5 s, so at least one pass has run before
        // the manager is destroyed.
        Step(30);
        EngineObject.Destroy(m.GameObject);
        Step();
        Assert.True(Logs.Contains("DIspose"));
        Assert.False(m.nativeSpline!.IsCreated);
    }

    [Fact]
    public void NearestPointJobSamplesOneFractionPerKnot()
    {
        // The job writes its two results into these one-element buffers, which is how they reach
        // the caller after Run.
        using var nearestT = Overtake.Platform.Jobs.TempBuffer<float>.Create(1);
        using var dist = Overtake.Platform.Jobs.TempBuffer<float>.Create(1);
        using var spline = StraightRoad(2000f, 100f).ToSnapshot();
        var job = new NearestPointJob { playerPosition = new Vector3(3f, 4f, 1049f), spline = spline, nearestT = nearestT, dist = dist, splineDist = 2000f };
        job.Run();

        // 21 knots: samples every 100 m; 1049 m is nearest the one at 1000 m, 5 m up and across plus 49 m along.
        Assert.Equal(1000f, nearestT[0], 2);
        // Sampling finer than the knots would give 1049 m and a distance of 5 m, so the two
        // asserts together fix the sampling step.
        Assert.Equal(MathF.Sqrt(9f + 16f + (49f * 49f)), dist[0], 3);
    }

    private NewTrafficManager LatticeExample(out Lane lane)
    {
        NewTrafficManager m = BuildTraffic();
        // The step must come before the values below are set: the manager fills its lanes and
        // spacing in it and would overwrite them.
        Step();
        foreach (BotAI b in TrafficScope.AllCars(m))
        {
            b.GameObject.SetActive(false);
        }

        m.splinesDistance = 2000f;
        m.contsDistAiMy = 40f;
        m.serverTime = 10f;
        lane = m.lanes[0];
        lane.offsetForward = 0f;
        lane.bots[0].speed = 20f;
        return m;
    }
}

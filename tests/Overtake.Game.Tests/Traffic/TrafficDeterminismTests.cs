using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Randomness;
using Overtake.Sandbox.Fixtures;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Tests.Traffic;

/// <summary>Two devices of a room build the same pool and put the same car on the same slot at the same place.</summary>
public sealed class TrafficDeterminismTests : GameTestScope
{
    private const int RoomSeed = 20260101;
    private const double Clock = 500.0;

    private sealed record Device(string[] Templates, float[] OffsetForward, (int Lane, int Car, float Distance)[] Placed, float Phase);

    private Device RunDevice(int sharedRandomState)
    {
        Engine.Reset();
        GameScenes.RegisterAll();
        RoomStandIn.Remove();
        RoomStandIn.Use().IsConnected = true;
        RoomStandIn.Use().RoomProperties["randomSeed"] = RoomSeed;
        RoomStandIn.Use().RoomProperties["carDensity"] = 2;
        RoomStandIn.Use().Time = Clock;

        // Whatever the shared generator did before (menus, paint) must not matter.
        Random.InitState(sharedRandomState);
        MapTestFixture device = MapTestFixture.Load(MapScene.GameOnline, 150f, 2400f);
        device.Steps(1);
        NewTrafficManager m = device.Traffic;
        foreach (BotAI car in device.Cars)
        {
            car.GameObject.SetActive(false);
        }

        m.UpdateTraffic(2400f);
        var placed = new List<(int, int, float)>();
        for (int k = 0; k < m.lanes.Count; k++)
        {
            for (int i = 0; i < m.lanes[k].bots.Count; i++)
            {
                BotAI car = m.lanes[k].bots[i];
                if (car.GameObject.ActiveSelf)
                {
                    placed.Add((k, i, car.completedDistance));
                }
            }
        }

        return new Device(
            device.Cars.Select(c => c.GameObject.Name).ToArray(),
            device.Cars.Select(c => c.offsetForward).ToArray(),
            placed.ToArray(),
            (m.serverTime * m.lanes[0].bots[0].speed) % m.splinesDistance);
    }

    [Fact]
    public void TwoDevicesWithTheSameSeedDensitySceneAndClockAgree()
    {
        Device a = RunDevice(1);
        Device b = RunDevice(987654);

        Assert.Equal(a.Templates, b.Templates);
        Assert.Equal(a.OffsetForward, b.OffsetForward);
        Assert.Equal(a.Placed, b.Placed);
        Assert.NotEmpty(a.Placed);
        Assert.Equal(a.Phase, b.Phase);
    }

    [Fact]
    public void PoolFollowsTheSeedFormulaWithOneDrawAfterEachSeeding()
    {
        Device a = RunDevice(5);
        string[] names = TrafficCarTemplates.Specs.Select(s => s.Name).ToArray();
        int n = 13;
        for (int k = 0; k < 3; k++)
        {
            for (int i = 0; i < n; i++)
            {
                var first = new RandomGenerator(RoomSeed + (1000 * k) + i);
                var second = new RandomGenerator(RoomSeed + (1000 * k) + i);
                Assert.Equal($"Lane {k + 1}_" + names[first.Range(0, names.Length)], a.Templates[(k * n) + i]);
                Assert.Equal(second.Range(0, 24) - 12, a.OffsetForward[(k * n) + i]);
            }
        }
    }

    [Fact]
    public void PoolOfTheRoomSeedIsPinned()
    {
        // Reference values: a release that changes the generator, the templates' order or the seeding breaks
        // online traffic between versions, and this test.
        Device a = RunDevice(3);
        Assert.Equal(PinnedTemplates, a.Templates.Take(6));
        Assert.Equal(PinnedOffsets, a.OffsetForward.Take(6));
    }

    /// <summary>Frame lengths a device ran after its first second, the shared clock going on by the same amounts.</summary>
    public static TheoryData<string, float[]> FramePatterns() => new()
    {
        { "steady frames", Frames((100, 0.02f)) },
        { "frames of 10 and 30 ms in turn", Enumerable.Repeat(new[] { 0.01f, 0.03f }, 50).SelectMany(f => f).ToArray() },
        { "a stall of 0.3 s, of which the engine steps 0.1 s", Frames((20, 0.02f), (1, 0.3f), (65, 0.02f)) },
        { "two stalls, the second longer than the engine's longest frame", Frames((10, 0.02f), (1, 0.25f), (20, 0.02f), (1, 0.35f), (40, 0.02f)) },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void A_device_whose_frames_stall_keeps_its_cars_where_the_shared_clock_puts_them(string pattern, float[] frames)
    {
        // Step: one device runs steady frames, the other the pattern; both end at the same shared clock.
        Dictionary<(int, int), (float Distance, float Speed)> steady = Drive(Frames((100, 0.02f)));
        Dictionary<(int, int), (float Distance, float Speed)> other = Drive(frames);

        // Check: every car on the same slot on both is at the same distance, give or take one step's drive. Each
        // device recycles by its own countdown, so a pool car may already be on another slot, a pool's length away.
        var common = steady.Keys.Intersect(other.Keys).Where(c => MathF.Abs(steady[c].Distance - other[c].Distance) < 100f).ToList();
        Assert.True(common.Count >= 10, $"{pattern}: only {common.Count} cars on the same slots on both");
        foreach ((int, int) car in common)
        {
            float off = MathF.Abs(steady[car].Distance - other[car].Distance);
            Assert.True(off <= (steady[car].Speed * 0.02f) + 0.01f, $"{pattern}: car {car} is {off:F2} m from the steady device's ({other[car].Distance:F2} against {steady[car].Distance:F2} at {steady[car].Speed:F1} m/s); "
                + string.Join(", ", common.Select(c => $"{c}: {other[c].Distance - steady[c].Distance:F2}")));
        }
    }

    private static float[] Frames(params (int Count, float Length)[] runs) =>
        runs.SelectMany(r => Enumerable.Repeat(r.Length, r.Count)).ToArray();

    /// <summary>A device of the room with a player standing off the road (so no car brakes): its cars on the road after the frames.</summary>
    private Dictionary<(int, int), (float, float)> Drive(float[] frames)
    {
        Engine.Reset();
        GameScenes.RegisterAll();
        RoomStandIn.Remove();
        RoomStandIn room = RoomStandIn.Use();
        room.IsConnected = true;
        room.RoomProperties["randomSeed"] = RoomSeed;
        room.RoomProperties["carDensity"] = 1;
        room.Time = Clock;
        Random.InitState(1);
        MapTestFixture device = MapTestFixture.Load(MapScene.GameOnline, 0f, 2400f, laneOffset: 40f);
        foreach (float f in Enumerable.Repeat(0.02f, 50).Concat(frames))
        {
            room.Time += f;
            device.Host.FrameTime = f;
            device.Host.Frame();
        }

        var cars = new Dictionary<(int, int), (float, float)>();
        for (int k = 0; k < device.Traffic.lanes.Count; k++)
        {
            for (int i = 0; i < device.Traffic.lanes[k].bots.Count; i++)
            {
                BotAI car = device.Traffic.lanes[k].bots[i];
                Assert.Equal(0f, car.updatingSpeed);
                if (car.GameObject.ActiveSelf)
                {
                    cars[(k, i)] = (car.completedDistance, car.speed);
                }
            }
        }

        return cars;
    }

    private static readonly string[] PinnedTemplates = { "Lane 1_lorry", "Lane 1_bus", "Lane 1_van", "Lane 1_bus", "Lane 1_hatchback", "Lane 1_lorry" };
    private static readonly float[] PinnedOffsets = { 3f, 8f, -2f, 9f, -10f, 5f };
}

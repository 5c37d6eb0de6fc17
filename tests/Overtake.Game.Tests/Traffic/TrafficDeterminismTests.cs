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

    private static readonly string[] PinnedTemplates = { "Lane 1_lorry", "Lane 1_bus", "Lane 1_van", "Lane 1_bus", "Lane 1_hatchback", "Lane 1_lorry" };
    private static readonly float[] PinnedOffsets = { 3f, 8f, -2f, 9f, -10f, 5f };
}

/*
 * Tests where the traffic manager gets its lanes: from the configs of a LaneManager on the same
 * object, or from its own defaults when there is none. A command on the LaneManager edits its
 * config list first and then rebuilds the manager's lanes from it. The cases therefore compare
 * both lists, and use the identity of the Lane objects to tell a rebuild from a command that did
 * nothing.
 */
using Overtake.Game.Traffic;
using Overtake.Platform.Core;

namespace Overtake.Game.Tests.Traffic;

public sealed class LaneManagerTests : TrafficScope
{
    [Fact]
    public void NewLaneManagerGivesTheTrafficManagerTheDefaultLanes()
    {
        NewTrafficManager m = BuildTraffic(withLaneManager: true);

        Assert.Collection(
            m.lanes,
            l => Assert.Equal(("Lane 1", 5f, 0f, false), (l.laneName, l.speed, l.offset, l.useLimitedSpawn)),
            l => Assert.Equal(("Lane 2", 3f, -3.8f, false), (l.laneName, l.speed, l.offset, l.useLimitedSpawn)),
            l => Assert.Equal(("Lane 3", 8f, 3.8f, true, 1000f, 2000f), (l.laneName, l.speed, l.offset, l.useLimitedSpawn, l.spawnStartDistance, l.spawnEndDistance)));
        Assert.All(m.lanes, l => Assert.Equal(0f, l.offsetForward));
    }

    [Fact]
    public void WithoutDefaultsAndConfigsThereAreNoLanesAndNoCars()
    {
        // An empty LaneManager still counts as the source of lanes: the manager must not fall back
        // to its own defaults.
        NewTrafficManager m = BuildTraffic(withLaneManager: true, lanes: l => l.useDefaultConfig = false);
        Step();

        Assert.Empty(m.lanes);
        Assert.Empty(TrafficScope.AllCars(m));
        Assert.Empty(m.GetComponentsInChildren<BotAI>(true));
    }

    [Fact]
    public void CommandsEditTheListAndRebuildTheLanes()
    {
        NewTrafficManager m = BuildTraffic(withLaneManager: true);
        LaneManager lanes = m.GetComponent<LaneManager>()!;

        // The new name takes the count after adding, so a fourth lane becomes "New Lane 4".
        lanes.AddNewLane();
        Assert.Equal("New Lane 4", lanes.laneConfigs[3].laneName);
        Assert.Equal(("New Lane 4", 5f, 0f, false), (m.lanes[3].laneName, m.lanes[3].speed, m.lanes[3].offset, m.lanes[3].useLimitedSpawn));

        Assert.Null(lanes.GetLaneConfig(-1));
        Assert.Null(lanes.GetLaneConfig(4));
        Assert.Same(lanes.laneConfigs[1], lanes.GetLaneConfig(1));

        Lane before = m.lanes[0];
        // With four configs, index 4 is just past the end: the call is ignored and the lanes are
        // not even rebuilt.
        lanes.UpdateLaneConfig(4, new LaneConfig("Ignored", 1f, 1f, false, 0f, 0f));
        Assert.Equal(4, lanes.laneConfigs.Count);
        Assert.Same(before, m.lanes[0]);

        lanes.UpdateLaneConfig(0, new LaneConfig("Fast", 9f, 1.5f, true, 10f, 20f));
        Assert.Equal(("Fast", 9f, 1.5f, true, 10f, 20f), (m.lanes[0].laneName, m.lanes[0].speed, m.lanes[0].offset, m.lanes[0].useLimitedSpawn, m.lanes[0].spawnStartDistance, m.lanes[0].spawnEndDistance));
        // A rebuild makes new Lane objects, so a reference held from before no longer belongs to
        // the manager.
        Assert.NotSame(before, m.lanes[0]);

        lanes.RemoveLastLane();
        Assert.Equal(3, m.lanes.Count);
        // The list is cleared directly, which rebuilds nothing. Removing from an empty list then
        // does nothing either, so the manager keeps its three lanes.
        lanes.laneConfigs.Clear();
        lanes.RemoveLastLane();
        Assert.Equal(3, m.lanes.Count);

        lanes.CreateDefaults();
        Assert.Equal(new[] { "Lane 1", "Lane 2", "Lane 3" }, m.lanes.Select(l => l.laneName));
    }

    [Fact]
    public void LaneConfigDefaultsAndConstructor()
    {
        var fresh = new LaneConfig();
        Assert.Equal(("New Lane", 5f, 0f, false, 0f, 0f), (fresh.laneName, fresh.speed, fresh.offset, fresh.useLimitedSpawn, fresh.spawnStartDistance, fresh.spawnEndDistance));
        Assert.Equal(Color.White, fresh.laneColor);
        var lane = new Lane("L", 2f, -1f, true, 5f, 6f);
        Assert.Empty(lane.bots);
        Assert.Equal(0f, lane.offsetForward);
    }

    [Fact]
    public void ManagerMakesItsOwnDefaultsOnlyWithoutLaneManager()
    {
        // These defaults follow the manager's fields: offsetBot gives -4 and 4 for the outer
        // lanes, and the third spawns only between start3line and end3line.
        NewTrafficManager own = BuildTraffic(m => { m.offsetBot = 4f; m.start3line = 100f; m.end3line = 300f; });
        Assert.Equal(new[] { ("Lane 1", 5f, 0f), ("Lane 2", 3f, -4f), ("Lane 3", 8f, 4f) }, own.lanes.Select(l => (l.laneName, l.speed, l.offset)));
        Assert.Equal((true, 100f, 300f), (own.lanes[2].useLimitedSpawn, own.lanes[2].spawnStartDistance, own.lanes[2].spawnEndDistance));
    }

    [Fact]
    public void LaneManagerWithoutTrafficManagerKeepsItsConfigsQuietly()
    {
        // Without a manager the configs are still made and edited; only the rebuild has nothing to
        // act on, and that must not log an error.
        LaneManager lanes = Spawn<LaneManager>();
        Assert.Null(lanes.trafficManager);
        Assert.Equal(3, lanes.laneConfigs.Count);
        lanes.AddNewLane();
        Assert.Equal(4, lanes.laneConfigs.Count);
        Assert.Empty(Logs.Errors);
    }
}

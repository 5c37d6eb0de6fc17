using System.Numerics;
using Overtake.Game.Multiplayer;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class TrafficMP_managerTests : MasterTrafficScope
{
    // No pass of its own while a test drives the manager by hand.
    private void BuildIdle() => BuildMasterTraffic(m => m.timer = 1e6f);

    [Theory]
    [InlineData(new[] { 350f, 100f, 900f }, new[] { 100f, 350f, 900f, 900f })]
    [InlineData(new[] { 0f, 400f, 400.5f }, new[] { 0f, 400f, 400.5f, 400.5f })]
    [InlineData(new[] { 500f }, new[] { 500f, 500f })]
    [InlineData(new float[0], new float[0])]
    public void FindNeighbors_groups_players_within_twice_the_distance_of_a_clusters_first(float[] values, float[] expectedPairs)
    {
        List<(float Min, float Max)> clusters = TrafficMP_manager.FindNeighbors(values, 200f);

        float[] flat = clusters.SelectMany(c => new[] { c.Min, c.Max }).ToArray();
        Assert.Equal(expectedPairs, flat);
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void The_pool_is_twenty_inactive_cars_on_three_lanes_and_the_local_player_is_registered()
    {
        BuildIdle();
        Step();

        Assert.Equal(20, Mp.bots.Count);
        for (int i = 0; i < 20; i++)
        {
            BotAI bot = Mp.bots[i];
            Assert.False(bot.GameObject.ActiveSelf);
            Assert.Same(Mp.Transform, bot.Transform.Parent);
            Assert.Equal(15f * i, bot.completedDistance);
            Assert.Equal((byte)(i % 3), bot.lineNumber);
            float template = new[] { 10f, 12f, 15f }[i % 3];
            float laneSpeed = new[] { 0f, -5f, 5f }[i % 3];
            Assert.Equal(template + laneSpeed, bot.speed);
            Assert.Equal(i % 3 == 1, bot.GameObject.Name.StartsWith("l_", StringComparison.Ordinal));
        }

        Assert.Equal(new[] { Player }, Mp.players);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void One_cluster_with_twelve_free_cars_places_the_drawn_count(int draw)
    {
        BuildIdle();
        Step();

        // Step: 8 cars already drive near the player, so 12 are free.
        for (int i = 0; i < 8; i++)
        {
            ActivateAt(Mp.bots[i], Player.Position + new Vector3(0f, 0f, 10f * i));
        }

        Mp.range = Draws(new[] { draw }, 5);
        Mp.UpdateTraffic(new[] { 1000f });

        // Check: the even spread needs two clusters, so exactly the drawn number joins.
        Assert.Equal(8 + draw, Active(Mp).Count());
    }

    [Fact]
    public void Two_clusters_with_fourteen_free_cars_and_a_draw_of_three_spread_seven_each()
    {
        BuildIdle();
        Step();
        var second = new GameObject("Other");
        second.Transform.Position = new Vector3(0f, 0f, 1800f);
        Mp.players.Add(second.Transform);
        for (int i = 0; i < 6; i++)
        {
            ActivateAt(Mp.bots[i], Player.Position);
        }

        Mp.range = Draws(new[] { 3 }, 5);
        Mp.UpdateTraffic(new[] { 1800f, 1000f });

        // Check: 3 × 2 < 14, so n = 14 / 2 = 7 per cluster; every free car is placed.
        List<BotAI> placed = Mp.bots.Skip(6).ToList();
        Assert.All(placed, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Equal(7, placed.Take(7).Count(b => MathF.Abs(b.completedDistance - 1000f) < 400f));
        Assert.Equal(7, placed.Skip(7).Count(b => MathF.Abs(b.completedDistance - 1800f) < 400f));
    }

    [Fact]
    public void Placement_alternates_behind_and_ahead_with_lane_offsets_and_a_car_behind_the_road_start_stays_off()
    {
        BuildIdle();
        Step();

        // Step: one player at 150 m, cluster size 5, every lane step 11.
        Mp.range = Draws(new[] { 5 }, 11);
        Mp.UpdateTraffic(new[] { 150f });

        // Check: n runs 4 (behind), 3, 2, 1 (ahead), 0 (behind); lanes 0, 1, 2, 0, 1 raise their sums to -1, -1, -1, 10, 10.
        BotAI[] b = Mp.bots.Take(5).ToArray();
        Assert.Equal(150f - 198f, b[0].completedDistance);
        Assert.Equal(150f + 198f, b[1].completedDistance);
        Assert.Equal(150f + 198f, b[2].completedDistance);
        Assert.Equal(150f + 220f, b[3].completedDistance);
        Assert.Equal(-70f, b[4].completedDistance);
        Assert.Equal(new[] { false, true, true, true, false }, b.Select(x => x.GameObject.ActiveSelf).ToArray());
        Assert.All(Mp.bots.Skip(5), x => Assert.False(x.GameObject.ActiveSelf));
    }

    [Fact]
    public void Lane_sums_start_the_first_car_of_a_lane_at_186_to_198_metres()
    {
        BuildIdle();
        Step();
        Mp.range = Draws(new[] { 3 }, 5);
        Mp.UpdateTraffic(new[] { 1000f });
        // n = 3 gives 2, 1 (ahead) and 0 (behind).
        Assert.Equal(1000f + 186f, Mp.bots[0].completedDistance);
        Assert.Equal(1000f + 186f, Mp.bots[1].completedDistance);
        Assert.Equal(1000f - 186f, Mp.bots[2].completedDistance);

        // The sums are signed 8-bit: the 20-car pool keeps them in range with the largest steps.
        Mp.bots.ForEach(x => x.GameObject.SetActive(false));
        Mp.range = Draws(new[] { 5 }, 11);
        Mp.UpdateTraffic(new[] { 1000f, 1000f });
        Assert.Equal(1000f - 198f, Mp.bots[0].completedDistance);
    }

    [Theory]
    [InlineData(219f, true)]
    [InlineData(221f, false)]
    public void An_active_car_stays_within_220_metres_of_a_players_look_ahead_point(float away, bool stays)
    {
        BuildIdle();
        Step();
        Player.Rotation = Mathf.Euler(0f, 90f, 0f);
        Vector3 lookAhead = Player.Position + (40f * Player.Forward);

        // Height does not count: the car is 50 m above the point.
        ActivateAt(Mp.bots[0], lookAhead + new Vector3(0f, 50f, away));
        Mp.UpdateTraffic(Array.Empty<float>());

        Assert.Equal(stays, Mp.bots[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_players_every_active_car_is_removed_and_a_destroyed_player_is_dropped()
    {
        BuildIdle();
        Step();
        ActivateAt(Mp.bots[0], Player.Position);
        EngineObject.Destroy(Player.GameObject);
        Step();

        Mp.UpdateTraffic(Array.Empty<float>());

        Assert.Empty(Mp.players);
        Assert.False(Mp.bots[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Offline_passes_place_traffic_around_the_local_player_and_send_nothing()
    {
        // Step: not connected; run frames until the first pass has landed.
        // Position buffers are this manager's alone (the road's manager rents float buffers of its own meanwhile).
        int before = TempBuffer<Vector3>.Outstanding;
        BuildMasterTraffic();
        for (int i = 0; i < 200 && Mp.Passes == 0; i++)
        {
            Step();
        }

        // Check: the worker found the player at 1000 m; cars drive ahead of and behind it, and the buffers went back.
        Assert.True(Mp.Passes > 0);
        List<BotAI> active = Active(Mp).ToList();
        Assert.InRange(active.Count, 3, 5 * Mp.Passes);
        Assert.All(active, b => Assert.InRange(b.completedDistance, 1000f - 250f, 1000f + 250f));

        // Passes still waiting for a slow worker finish on later frames; no new one starts meanwhile.
        Mp.timer = 1e6f;
        for (int i = 0; i < 300 && TempBuffer<Vector3>.Outstanding != before; i++)
        {
            Step();
        }

        Assert.Equal(before, TempBuffer<Vector3>.Outstanding);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Connected_only_the_master_places_and_sends(bool master, bool places)
    {
        RoomBackendStandIn net = RoomBackendStandIn.Install(master);
        BuildMasterTraffic();

        // The pass waits for a worker thread, so the master's is awaited (bounded); a non-master gets the same frames.
        for (int i = 0; i < 300 && !(Mp.Passes > 0 && net.Calls.Count > 0); i++)
        {
            Step();
        }

        Assert.Equal(places, Mp.Passes > 0);
        Assert.Equal(places, net.Calls.Any(c => c.Method == TrafficSyncManager.RpcName && c.Target == RpcTarget.Others));
    }

    [Fact]
    public void The_nearest_point_job_keeps_one_best_distance_per_player()
    {
        BuildIdle();
        Step();
        var positions = TempBuffer<Vector3>.Create(3);
        var results = TempBuffer<float>.Create(3);
        var dists = TempBuffer<float>.Create(3);
        positions[0] = new Vector3(3f, 0f, 104f);
        positions[1] = new Vector3(0f, 0f, 1996f);
        positions[2] = new Vector3(0f, 0f, -50f);
        var job = new TrafficMP_manager.NearestPointJob { playerPositions = positions, spline = Mp.nativeSpline!, nearestT = results, dists = dists, splineDist = Mp.splinesDistance };
        job.Schedule().Complete();

        Assert.Equal(100f, results[0], 0.5f);
        Assert.Equal(2000f, results[1], 0.5f);
        Assert.Equal(0f, results[2], 0.5f);
        Assert.Equal(50f, dists[2], 0.5f);
        positions.Dispose();
        results.Dispose();
        dists.Dispose();
    }

    [Fact]
    public void A_pool_car_brakes_for_something_close_ahead_and_one_on_a_clear_road_does_not()
    {
        BuildIdle();
        Step();
        BotAI blocked = Mp.bots[0];
        BotAI clear = Mp.bots[3];
        blocked.completedDistance = 500f;
        clear.completedDistance = 1500f;
        blocked.GameObject.SetActive(true);
        clear.GameObject.SetActive(true);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 508f);
        wall.AddComponent<Overtake.Platform.Physics.BoxCollider>().Size = new Vector3(20f, 4f, 1f);

        Step(10);

        Assert.True(blocked.updatingSpeed < 0f, $"blocked car: {blocked.updatingSpeed}");
        Assert.Equal(0f, clear.updatingSpeed);
    }
}

using System.Numerics;
using Overtake.Game.Multiplayer;
using Overtake.Game.Traffic;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class TrafficSyncManagerTests : MasterTrafficScope
{
    private RoomBackendStandIn net = null!;

    /// <summary>
    /// Builds a client that is not the master. The final Step runs a frame before the tests read
    /// the pool.
    /// </summary>
    private void BuildReceiver()
    {
        net = RoomBackendStandIn.Install(master: false);
        BuildMasterTraffic(m => m.timer = 1e6f);
        Step();
    }

    /// <summary>
    /// At 5 m/s a lag of 0.2 s adds 1 m. A sent 111 thus becomes 112 and the car is put there at
    /// once, while a sent 109 becomes a target of 110 and the car stays at 100 for now. A car
    /// switched off gets no lag added and keeps its 100.
    /// </summary>
    public static TheoryData<string, bool, float, bool, float, bool, float, bool> Cases => new()
    {
        // label, active here, local distance, sent active, sent distance, then: active, distance, closing the gap (speed 5 m/s, lag 0.2 s)
        { "switched off by the master", true, 100f, false, 100f, false, 100f, false },
        { "switched on: received + speed x lag", false, 0f, true, 300f, true, 301f, false },
        { "11 m off: jumps", true, 100f, true, 111f, true, 112f, false },
        { "9 m off: closes the gap itself", true, 100f, true, 109f, true, 100f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_receiver_makes_its_pool_match_the_masters(string label, bool activeHere, float local, bool sentActive, float sent, bool expectActive, float expectDistance, bool expectUpdating)
    {
        BuildReceiver();
        BotAI bot = Mp.bots[0];
        bot.speed = 5f;
        // Starts as true, so the cases expecting false show that the message cleared it. In the
        // last case the target distance is what shows the message was applied.
        bot.isUpdating = true;
        bot.completedDistance = local;
        bot.GameObject.SetActive(activeHere);
        // Copied from the pool, so the message tells the other cars what they already have and
        // only car 0 differs.
        float[] distances = Mp.bots.Select(b => b.completedDistance).ToArray();
        bool[] active = Mp.bots.Select(b => b.GameObject.ActiveSelf).ToArray();
        distances[0] = sent;
        active[0] = sentActive;

        // Step: the message was sent 0.2 s ago on the network clock.
        net.Time = 50.2;
        Sync.UpdateBotData(distances, active, 50.0);

        Assert.True(expectActive == bot.GameObject.ActiveSelf, label);
        Assert.Equal(expectDistance, bot.completedDistance, 0.01f);
        Assert.Equal(expectUpdating, bot.isUpdating);
        if (expectUpdating)
        {
            Assert.Equal(110f, bot.targetCompletedDistance, 0.01f);
        }
    }

    [Fact]
    public void A_car_that_closes_the_gap_reaches_the_target_on_its_own_steps()
    {
        BuildReceiver();
        BotAI bot = Mp.bots[0];
        bot.GameObject.SetActive(true);
        bot.completedDistance = 100f;
        Step();
        float[] distances = Mp.bots.Select(b => b.completedDistance).ToArray();
        // Read after the Step, as an active car may have moved by then. The sending time equals
        // the clock, so there is no lag and the 4 m gap is small enough to be driven, not jumped.
        distances[0] = bot.completedDistance + 4f;
        bool[] active = Mp.bots.Select(b => b.GameObject.ActiveSelf).ToArray();
        Sync.UpdateBotData(distances, active, net.Time);

        for (int i = 0; i < 150 && bot.isUpdating; i++)
        {
            Step();
        }

        Assert.False(bot.isUpdating);
        Assert.Equal(bot.targetCompletedDistance, bot.completedDistance, 0.5f);
    }

    [Fact]
    public void Arrays_of_another_length_touch_only_the_cars_both_have()
    {
        BuildReceiver();
        // Only index 0 is in both arrays. Cars 1 and 2 are flagged active but have no distance, so
        // they stay off.
        Sync.UpdateBotData(new[] { 500f }, new[] { true, true, true }, 0);

        Assert.True(Mp.bots[0].GameObject.ActiveSelf);
        Assert.Equal(500f, Mp.bots[0].completedDistance);
        Assert.All(Mp.bots.Skip(1), b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_master_sends_every_pool_car_with_the_network_clock()
    {
        net = RoomBackendStandIn.Install(master: true);
        net.Time = 12.5;
        BuildMasterTraffic(m => m.timer = 1e6f);
        Step();
        // Set after the last Step, so no frame moves the car away from 321 before it is sent.
        Mp.bots[3].GameObject.SetActive(true);
        Mp.bots[3].completedDistance = 321f;

        Sync.SendBotData();

        (string method, RpcTarget target, object?[] args) = Assert.Single(net.Calls);
        Assert.Equal("UpdateBotData", method);
        Assert.Equal(RpcTarget.Others, target);
        float[] distances = Assert.IsType<float[]>(args[0]);
        bool[] active = Assert.IsType<bool[]>(args[1]);
        Assert.Equal(20, distances.Length);
        Assert.Equal(321f, distances[3]);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 3).ToArray(), active);
        Assert.Equal(12.5, Assert.IsType<double>(args[2]));
    }

    [Fact]
    public void A_master_switch_clears_the_whole_pool_until_the_new_masters_message()
    {
        BuildReceiver();
        foreach (BotAI b in Mp.bots.Take(5))
        {
            b.GameObject.SetActive(true);
            b.completedDistance = 700f;
            b.targetCompletedDistance = 705f;
        }

        Sync.OnMasterClientSwitched(new NetworkPlayer(2, "B"));

        // Includes the cars that were never switched on: these start at 15 m times their index, so
        // car 5 must go from 75 to 0.
        Assert.All(Mp.bots, b =>
        {
            Assert.False(b.GameObject.ActiveSelf);
            Assert.Equal(0f, b.completedDistance);
            Assert.Equal(0f, b.targetCompletedDistance);
        });
    }
}

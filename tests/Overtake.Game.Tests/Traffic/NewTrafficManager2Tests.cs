/*
 * Tests the second traffic manager, which deals sixty cars to its lanes and places them in evenly
 * spaced slots around the player. BuildVariant adds it beside the first manager and borrows that
 * one's road, player and car templates. The cases check the start-up state, the spacing chosen
 * from storage or the room, one placement pass called directly, and the passes that run by
 * themselves through a job.
 */
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Randomness;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tests.Traffic;

public sealed class NewTrafficManager2Tests : TrafficScope
{
    private static readonly TrafficLane[] ThreeLanes = { new(0f, 5f), new(-3.8f, 3f), new(3.8f, 8f) };

    private NewTrafficManager2 BuildVariant(Action<NewTrafficManager2>? setup = null)
    {
        NewTrafficManager2? made = null;
        BuildTraffic(m =>
        {
            made = m.GameObject.AddComponent<NewTrafficManager2>();
            made.splineContainer = m.splineContainer;
            made.player = m.player;
            made.botTemplates = m.botTemplates.ToArray();
            made.lanes = ThreeLanes;
            // The first manager gets no cars of its own, so the traffic comes from the variant.
            // The setup runs last and can override any of these values.
            m.totalBotsCount = 0;
            setup?.Invoke(made);
        });
        Step();
        return made!;
    }

    [Fact]
    public void SixtyCarsAreDealtToThreeLanesInTurn()
    {
        NewTrafficManager2 v = BuildVariant();

        Assert.Equal(60, v.bots.Count);
        Assert.All(v.laneBots, l => Assert.Equal(20, l.Count));
        for (int i = 0; i < 60; i++)
        {
            BotAI bot = v.bots[i];
            // Cars go round the lanes, so car 7 is in lane 1 at index 2 and starts at 105 m.
            int j = i % 3;
            Assert.Equal((byte)j, bot.lineNumber);
            Assert.Same(bot, v.laneBots[j][i / 3]);
            Assert.Equal(ThreeLanes[j].offset, bot.offset);
            Assert.Equal(15f * i, bot.completedDistance);
            Assert.InRange(bot.offsetForward, -12f, 12f);
            Assert.False(bot.GameObject.ActiveSelf);
            string name = bot.GameObject.Name;
            float template = name.StartsWith("slow", StringComparison.Ordinal) ? 10f : name.StartsWith("mid", StringComparison.Ordinal) ? 12f : 15f;
            // The lane adds to the template's speed: a fast car in the third lane drives at 15 + 8
            // = 23.
            Assert.Equal(template + ThreeLanes[j].speedOffset, bot.speed);

            // Each car has its own seed, and the first draw picks the template, so a car's model
            // depends only on the common seed and its index.
            var replay = new RandomGenerator(v.randomSeed + i);
            Assert.Equal(new[] { "slow", "mid", "fast" }[replay.Range(0, 3)], name);
        }
    }

    [Theory]
    [InlineData(null, 55f, 1)]
    [InlineData(0, 75f, 0)]
    [InlineData(1, 55f, 1)]
    [InlineData(2, 45f, 2)]
    [InlineData(7, 55f, 7)]
    public void OfflineSpacingTable(int? stored, float spacing, int density)
    {
        if (stored.HasValue)
        {
            // The setting is stored before the build because it is read at start-up. An unknown
            // value such as 7 is kept as the density but gets the spacing of 55.
            Storage.SetInt("carD", stored.Value);
        }

        NewTrafficManager2 v = BuildVariant();
        Assert.Equal((spacing, density), (v.contsDistAiMy, v.carDensity));
        Assert.InRange(v.randomSeed, 0, int.MaxValue - 1);
    }

    [Fact]
    public void OnlineRoomWithoutPropertiesKeepsSeed999AndSpacing55()
    {
        RoomStandIn.Use().IsConnected = true;
        NewTrafficManager2 v = BuildVariant();
        Assert.Equal((999, -1, 55f, true), (v.randomSeed, v.carDensity, v.contsDistAiMy, v.online));
    }

    [Fact]
    public void LengthIsTheSumOfEverySplineOfTheContainer()
    {
        NewTrafficManager2 v = BuildVariant(x => x.splineContainer!.AddSpline(StraightRoad(500f)));
        Assert.Equal(2500f, v.splinesDistance, 1);
        // The first manager uses the same container, yet still reports 2000 m.
        Assert.Equal(2000f, NewTrafficManager.instance!.splinesDistance, 1);
    }

    [Theory]
    [InlineData(-3.8f, 51.2f)]
    [InlineData(3.8f, 58.8f)]
    public void LaneOffsetWidensTheSlotSpacingAndSlotsBesideThePlayerAreFilled(float offset, float spacing)
    {
        NewTrafficManager2 v = BuildVariant();
        v.contsDistAiMy = 55f;
        v.serverTime = 0f;
        v.splinesDistance = 2000f;
        List<BotAI> lane = v.laneBots[0];

        // a = 0, d = trunc(1000 / s), e = d mod 20: slots −6..−2 and 2..6 get cars e + i at base + s·i.
        v.GenBots(lane, 1000f, 20f, offset);
        float s = 55f + offset;
        Assert.Equal(spacing, s, 4);
        // For a spacing of 51.2, d and e are 19 and the base is 972.8, so slot 2 gets car 1 at
        // 1075.2. For 58.8, d and e are 17 and the base is 999.6.
        int d = (int)(1000f / s);
        int e = d % 20;
        float slotBase = s * d;
        int[] slots = { -6, -5, -4, -3, -2, 2, 3, 4, 5, 6 };
        foreach (int i in slots)
        {
            // Adding 20 keeps the index from going negative before the wrap.
            BotAI car = lane[(e + i + 20) % 20];
            Assert.True(car.GameObject.ActiveSelf, $"slot {i}");
            Assert.Equal(slotBase + (s * i), car.completedDistance);
        }

        Assert.Equal(10, lane.Count(b => b.GameObject.ActiveSelf));
        foreach (int i in new[] { -1, 0, 1 })
        {
            Assert.False(lane[(e + i + 20) % 20].GameObject.ActiveSelf, $"slot {i} stays free");
        }
    }

    [Fact]
    public void PassesRunFromTheJobAndRecycleFarCars()
    {
        NewTrafficManager2 v = BuildVariant();
        // The pass waits frame by frame for its job on a worker thread, so it lands a few frames after it starts.
        Assert.True(Host.Until(() => v.bots.Any(b => b.GameObject.ActiveSelf), 5f));
        Step();
        // Three lanes with ten filled slots each give at most 30 active cars.
        Assert.InRange(v.bots.Count(b => b.GameObject.ActiveSelf), 1, 30);
        // Slot −6 lies up to seven spacings (7 × 58.8 m on the widest lane) behind the player, plus the car's shift.
        Assert.All(v.bots.Where(b => b.GameObject.ActiveSelf), b => Assert.True(NewTrafficManager.distanceXZ(b.Transform.Position, v.player!.Position) <= 440f));
        EngineObject.Destroy(v);
        Step();
        Assert.True(Logs.Contains("DIspose"));
    }
}

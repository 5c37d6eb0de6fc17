using Overtake.Game.Driving;

namespace Overtake.Game.Tests.Driving;

public sealed class ScoringTests : PlayerCarFixture
{
    [Theory]
    [InlineData(null, 100f, 7f)] // offline: the density stays -1
    [InlineData(3, 150f, 7f)]
    [InlineData(0, 100f, 5f)] // an online room of density 0
    [InlineData(null, 99.9f, 0f)]
    public void ScoresPointsPerSecondAtOrAboveTheMinimumSpeed(int? density, float kmh, float perSecond)
    {
        // Build the run and drive 3 s at the given speed.
        BuildRun(trafficDensity: density);
        Assert.True(Game.gameStarted, "the handler marked the game as started");
        Driver.Kmh = kmh;
        Seconds(3f);
        Assert.Equal(kmh, Vehicle.Speed);

        // Three seconds of scoring at the rate; the parts add up.
        Assert.InRange(Car.score, (perSecond * 3f) - (perSecond * 0.05f), (perSecond * 3f) + (perSecond * 0.05f));
        Assert.Equal(Car.score, Car.scoresCategory[0], 3);
        Assert.Equal(Car.score, Car.scoresCategory[3]);
        Assert.Equal(0f, Car.scoresCategory[1]);
        Assert.InRange(Car.distance, kmh / 3.6f * 3f / 1000f * 0.97f, (kmh / 3.6f * 3f / 1000f * 1.03f) + 0.0001f);

        // The HUD shows the score of the step before, as a bare number at multiplier 1.
        Assert.InRange(int.Parse(Hud.sumScore.textScore.Text), (int)Car.score - 1, (int)Car.score);
    }

    [Fact]
    public void OvertakeCountsWhenTheTrafficCarLeavesTheSideRayAboveTheMinimumSpeed()
    {
        BuildRun();
        Traffic(30f);
        Traffic(60f, -PlayerCarFixture.TrafficX);

        // Pass a car on the right at 120 km/h: counted when the ray stops hitting it.
        Driver.Kmh = 120f;
        Assert.True(Host.Until(() => Car.currentTrafficCarNameRight != null, 3f), "the right ray saw the traffic car");
        Assert.Equal(0, Car.sumOvertaking);
        Assert.True(Host.Until(() => Car.sumOvertaking == 1, 1f), "overtake counted");
        Assert.Equal(1, Car.comboOvertaking);
        Assert.Null(Car.currentTrafficCarNameRight);
        Assert.Equal("X - 1.1", Hud.overtakingPanel.textScore.Text);
        Seconds(0.6f);
        Assert.Equal(1f, Hud.overtakingPanel.alpha.Alpha, 2);
        Assert.Equal(350f, Hud.overtakingPanel.goUI.SizeDelta.X, 1);

        // The one on the left counts too, and the combo grows.
        Assert.True(Host.Until(() => Car.sumOvertaking == 2, 3f), "left overtake counted");
        Assert.Equal(2, Car.comboOvertaking);
        Assert.Equal("X - 1.2", Hud.overtakingPanel.textScore.Text);
    }

    [Fact]
    public void AtExactlyTheMinimumSpeedTheRunScoresButNoOvertakeCounts()
    {
        BuildRun();
        Traffic(20f);
        Driver.Kmh = 100f;
        Seconds(2f);
        Assert.Equal(100f, Vehicle.Speed);
        Assert.True(Car.score > 13f, "scores at exactly 100 km/h");
        Assert.Equal(0, Car.sumOvertaking);
        Assert.Null(Car.currentTrafficCarNameRight);
    }

    [Fact]
    public void HeavyContactWithTheTrafficCarBesideMeansNoOvertake()
    {
        BuildRun();
        var beside = Traffic(15f);
        Driver.Kmh = 120f;
        Assert.True(Host.Until(() => Car.currentTrafficCarNameRight != null, 3f));

        // Strength 4 (> 3): names cleared and the rays rest for 1 s while the car passes.
        Hit(beside, 2000f);
        Assert.Null(Car.currentTrafficCarNameRight);
        Assert.Equal(1f, Car.crashNoComboTimer);
        Assert.Equal(10f, Car.comboOvertakingTime);
        Seconds(1.5f);
        Assert.Equal(0, Car.sumOvertaking);
        Assert.Equal(4f * 0.9f, Car.damage, 4);
    }

    [Fact]
    public void ComboCapsAtThirtyWhileEveryOvertakeCounts()
    {
        BuildRun();
        for (int i = 0; i < 31; i++)
        {
            Traffic(20f + (i * 20f), i % 2 == 0 ? PlayerCarFixture.TrafficX : -PlayerCarFixture.TrafficX);
        }

        Car.overtakeAudio = Car.GameObject.AddComponent<Overtake.Platform.Audio.AudioSource>();
        Driver.Kmh = 180f;
        Assert.True(Host.Until(() => Car.sumOvertaking == 30, 20f), $"only {Car.sumOvertaking} overtakes");
        Assert.Equal(1.5f, Car.overtakeAudio.Pitch);
        Assert.Equal(30, Car.comboOvertaking);
        Assert.Equal("X - 4.0", Hud.overtakingPanel.textScore.Text);
        Assert.True(Host.Until(() => Car.sumOvertaking == 31, 2f), "the 31st overtake counted");
        Assert.Equal(30, Car.comboOvertaking);
        Assert.Equal("X - 4.0", Hud.overtakingPanel.textScore.Text);
    }

    [Fact]
    public void OvertakeComboEndsAfterThreeAndAHalfSeconds()
    {
        BuildRun();
        Traffic(20f);
        Traffic(20f + (120f / 3.6f * 3.4f));
        Driver.Kmh = 120f;

        // First overtake, then a second 3.4 s later: the combo continues.
        Assert.True(Host.Until(() => Car.sumOvertaking == 1, 3f));
        Assert.True(Host.Until(() => Car.sumOvertaking == 2, 3.45f), "second overtake within 3.4 s");
        Assert.Equal(2, Car.comboOvertaking);

        // 3.5 s without one: the combo ends and the panel fades out.
        Seconds(3.4f);
        Assert.Equal(2, Car.comboOvertaking);
        Seconds(0.14f);
        Assert.Equal(0, Car.comboOvertaking);
        Seconds(0.6f);
        Assert.Equal(0f, Hud.overtakingPanel.alpha.Alpha, 2);
        Assert.Equal(100f, Hud.overtakingPanel.goUI.SizeDelta.X, 1);
    }

    [Fact]
    public void TwentySecondsWithoutAnOvertakeScoreAFifthWithTheRedMultiplier()
    {
        BuildRun();
        Driver.Kmh = 120f;
        Seconds(20.1f);
        float before = Car.score;
        Seconds(5f);
        Assert.InRange(Car.score - before, 7f * 5f * 0.2f * 0.97f, 7f * 5f * 0.2f * 1.03f);
        Assert.EndsWith("<size=20><color=#ff0a00> - X: 0.20</color></size>", Hud.sumScore.textScore.Text);
        Assert.Matches("^[0-9]+<size", Hud.sumScore.textScore.Text);
    }

    [Fact]
    public void HighSpeedComboStartsAtOnceStepsEveryFiveSecondsAndStopsAtTwenty()
    {
        BuildRun();

        // Overtakes keep the time since the last one below 20 s, which the high-speed combo needs.
        float ms = 210f / 3.6f;
        for (int i = 1; i < 22; i++)
        {
            Traffic(ms * 5f * i);
        }

        Driver.Kmh = 210f;
        Assert.True(Host.Until(() => Car.highSpeedCombo == 1, 1f), "combo 1 on the first step above 200");
        Assert.Equal("X - 1.2", Hud.highSpeed.textScore.Text);
        Seconds(4.9f);
        Assert.Equal(1, Car.highSpeedCombo);
        Seconds(0.2f);
        Assert.Equal(2, Car.highSpeedCombo);
        Assert.Equal("X - 1.4", Hud.highSpeed.textScore.Text);
        Assert.True(Host.Until(() => Car.highSpeedCombo == 20, 100f), $"combo only {Car.highSpeedCombo}");
        Seconds(6f);
        Assert.Equal(20, Car.highSpeedCombo);
        Assert.Equal("X - 5.0", Hud.highSpeed.textScore.Text);
        Assert.InRange(Car.highSpeedTotal, 100f, 110f);

        // Slowing to 200 ends it.
        Driver.Kmh = 200f;
        Seconds(0.1f);
        Assert.Equal(0, Car.highSpeedCombo);
    }

    [Theory]
    [InlineData(0, 0, 1f, "123")]
    [InlineData(30, 20, 1f, "123<size=20><color=#ff9f00> - X: 20.00</color></size>")]
    [InlineData(0, 0, 0.2f, "123<size=20><color=#ff0a00> - X: 0.20</color></size>")]
    public void ScoreTextShowsTheMultiplierWhenItIsNotOne(int combo, int highSpeed, float penalty, string expected)
    {
        float mult = (1f + (0.1f * combo)) * (1f + (0.2f * highSpeed)) * penalty;
        Assert.Equal(expected, KP_PlayerHandler.ScoreText(123, mult));
    }

    [Theory]
    [InlineData(1f, 2)] // "123" needs three
    [InlineData(2f, 10)] // the score fits, the multiplier's colour tag does not
    [InlineData(2f, 36)] // up to the multiplier, short of its last digit
    [InlineData(2f, 40)] // all but the closing tags
    public void ScoreTextIntoTooShortABufferWritesNothing(float mult, int room)
    {
        Span<char> buffer = stackalloc char[room];
        Assert.Equal(0, KP_PlayerHandler.WriteScoreText(buffer, 123, mult));
    }

    [Theory]
    [InlineData(0, 0, false)] // an empty mask holds no layer, layer 0 included
    [InlineData(1, 0, true)]
    [InlineData(0x400, 10, true)]
    [InlineData(0x400, 9, false)]
    [InlineData(0x400, 11, false)]
    [InlineData(-1, 31, true)]
    [InlineData(int.MinValue, 31, true)] // the sign bit is layer 31
    [InlineData(int.MinValue, 30, false)]
    public void LayerInMaskTestsOneBit(int mask, int layer, bool expected) =>
        Assert.Equal(expected, LayerMaskExtensions.LayerInMask(mask, layer));
}

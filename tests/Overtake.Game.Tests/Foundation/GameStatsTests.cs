/*
 * Exercises GameStats against real Storage keys: a best value kept by comparison, running sums,
 * and sums kept per car. The tests write Storage directly to set a starting value, or read it
 * directly to pin the key format.
 */
using Overtake.Game.Foundation;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Foundation;

public sealed class GameStatsTests : GameTestScope
{
    [Theory]
    [InlineData(1500f, 1500f)]
    [InlineData(1000f, 1200f)]
    [InlineData(1200f, 1200f)]
    public void BestScoreKeepsTheStrictMaximum(float stored, float expected)
    {
        GameStats stats = Spawn<GameStats>();
        Storage.SetFloat("bestScore", stored);
        stats.SetStats(StatsCategory.bestScore, 1200f, false);
        Assert.Equal(expected, stats.GetStats(StatsCategory.bestScore));
    }

    [Fact]
    public void SumsAddUpAndPerCarKeysJoinWithAnUnderscore()
    {
        GameStats stats = Spawn<GameStats>();
        Assert.Equal(0f, stats.GetStats(StatsCategory.distance));
        stats.SetStats(StatsCategory.distance, 12.34f, true);
        stats.SetStats(StatsCategory.distance, 12.34f, true);
        // The expected sum is worked out in float as well, so the exact comparison meets the same
        // rounding.
        Assert.Equal(12.34f + 12.34f, stats.GetStats(StatsCategory.distance));

        stats.SetStatsForCar(StatsCategory.distance, "m5f", 3.5f, true);
        Assert.Equal(3.5f, Storage.GetFloat("distance_m5f"));
        Assert.Equal(3.5f, stats.GetStatsForCar(StatsCategory.distance, "m5f"));
    }

    /// <summary>
    /// A comparison with NaN is false, so 10 does not count as greater and the stored NaN stays.
    /// </summary>
    [Fact]
    public void NaNStoredIsNeverReplacedByTheMaximumRule()
    {
        GameStats stats = Spawn<GameStats>();
        Storage.SetFloat("bestScore", float.NaN);
        stats.SetStats(StatsCategory.bestScore, 10f, false);
        Assert.True(float.IsNaN(stats.GetStats(StatsCategory.bestScore)));
    }
}

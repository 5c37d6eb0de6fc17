namespace Overtake.Game.Foundation;

/// <summary>Statistics categories; the name is the storage key.</summary>
public enum StatsCategory
{
    distance = 0,
    overtake = 1,
    bestScore = 2,
}

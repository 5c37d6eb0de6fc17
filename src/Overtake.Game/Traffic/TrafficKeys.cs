namespace Overtake.Game.Traffic;

/// <summary>The key-value store's keys the traffic reads.</summary>
public static class TrafficKeys
{
    /// <summary>The density the player chose in the garage (0..2); online rooms bring their own.</summary>
    public const string Density = "carD";
}

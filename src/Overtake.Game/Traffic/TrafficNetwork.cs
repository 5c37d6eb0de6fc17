using Overtake.Platform.Core;

namespace Overtake.Game.Traffic;

/// <summary>
/// What the traffic asks of the networking service: connected or not, master device, the room's properties and
/// the shared clock. Until the networking service lands this answers "not connected"; tests set it to stand in
/// for a room.
/// </summary>
public static class TrafficNetwork
{
    static TrafficNetwork() => Engine.AfterReset += Reset;

    public static bool IsConnected { get; set; }

    public static bool IsMasterClient { get; set; }

    /// <summary>The joined room's properties ("carDensity", "randomSeed" as ints).</summary>
    public static Dictionary<string, object> RoomProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>The shared network clock in seconds.</summary>
    public static double Time { get; set; }

    public static void Reset()
    {
        IsConnected = false;
        IsMasterClient = false;
        RoomProperties.Clear();
        Time = 0;
    }
}

using System.Diagnostics;

namespace Overtake.Platform.Net;

/// <summary>The client's own monotonic clock in seconds, shared by the transports and the network clock.</summary>
public static class LocalClock
{
    private static readonly Stopwatch Watch = Stopwatch.StartNew();

    public static double Now => Watch.Elapsed.TotalSeconds;
}

using Overtake.Platform.Core;

namespace Overtake.Platform.Analytics;

/// <summary>The answer of the asynchronous readiness check; routines can wait for it.</summary>
public sealed class DependencyCheck : IAwaitable
{
    public bool IsDone { get; internal set; }

    public DependencyStatus Result { get; internal set; }

    internal Action<DependencyCheck>? Continuation { get; set; }
}

using Overtake.Platform.Core;

namespace Overtake.Platform.Analytics;

/// <summary>
/// Local stand-in of the secondary analytics service: a readiness check answered a few frames later on
/// the main thread, and events appended to "analytics-secondary.jsonl" in the data folder.
/// </summary>
public sealed class SecondaryAnalytics : IEngineService, IAfterUpdateHook
{
    public const string ShortName = "Beacon";

    private static readonly EventFile File = new("analytics-secondary.jsonl");
    private readonly List<(DependencyCheck Check, int Frame)> pending = new();

    /// <summary>What the next readiness check answers (tests).</summary>
    public static DependencyStatus NextStatus { get; set; } = DependencyStatus.Available;

    /// <summary>Test hook: when set, logging an event throws this exception.</summary>
    public static Exception? FailWith { get; set; }

    public static AnalyticsApp DefaultInstance { get; } = new();

    public static IReadOnlyList<string> Recent => File.Recent;

    /// <summary>Checks the service's dependencies; the continuation runs on the main thread a few frames later.</summary>
    public static DependencyCheck CheckAndFixDependenciesAsync(Action<DependencyCheck>? continuation = null)
    {
        var check = new DependencyCheck { Continuation = continuation };
        Engine.Service<SecondaryAnalytics>().pending.Add((check, Time.FrameCount + 3));
        return check;
    }

    public static void LogEvent(string name)
    {
        if (FailWith != null)
        {
            throw FailWith;
        }

        File.Append(name);
    }

    public static void Reset()
    {
        NextStatus = DependencyStatus.Available;
        FailWith = null;
        File.Recent.Clear();
    }

    public void OnAfterUpdate()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            (DependencyCheck check, int frame) = pending[i];
            if (Time.FrameCount < frame)
            {
                continue;
            }

            pending.RemoveAt(i);
            check.Result = NextStatus;
            check.IsDone = true;
            check.Continuation?.Invoke(check);
        }
    }
}

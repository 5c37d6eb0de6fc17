using System.Text.RegularExpressions;

namespace Overtake.Platform.Analytics;

/// <summary>
/// Local stand-in of the primary analytics service: no provider is contacted; events go to
/// "analytics-primary.jsonl" in the data folder.
/// </summary>
public static partial class PrimaryAnalytics
{
    public const string ShortName = "Tally";

    private static readonly EventFile File = new("analytics-primary.jsonl");

    public static bool IsActive { get; private set; }

    public static PrimaryAnalyticsConfig? Config { get; private set; }

    /// <summary>Test hook: when set, reporting throws this exception.</summary>
    public static Exception? FailWith { get; set; }

    public static IReadOnlyList<string> Recent => File.Recent;

    public static void Activate(PrimaryAnalyticsConfig config)
    {
        if (!Uuid().IsMatch(config.ApiKey))
        {
            throw new ArgumentException("the analytics API key must be a UUID", nameof(config));
        }

        Config = config;
        IsActive = true;
    }

    public static void ReportEvent(string name)
    {
        if (FailWith != null)
        {
            throw FailWith;
        }

        if (!IsActive)
        {
            throw new InvalidOperationException("the analytics service is not activated");
        }

        File.Append(name);
    }

    /// <summary>Back to not activated, events forgotten (tests).</summary>
    public static void Reset()
    {
        IsActive = false;
        Config = null;
        FailWith = null;
        File.Recent.Clear();
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex Uuid();
}

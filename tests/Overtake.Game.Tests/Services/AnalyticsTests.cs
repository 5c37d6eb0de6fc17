/*
 * Checks how AnalyticsManager passes an event to two services: the primary gets the name
 * unchanged, the secondary gets it with the blanks removed. The tests spawn a manager, report
 * events and read each service's recent list, the log or the files written. They also cover a
 * secondary whose availability check is pending or fails, and a second manager in the same scene.
 */
using Overtake.Game.Services;
using Overtake.Platform.Analytics;

namespace Overtake.Game.Tests.Services;

public sealed class AnalyticsTests : GameTestScope
{
    [Fact]
    public void PrimaryGetsTheNameAsIsAndSecondaryWithoutBlanksEvenBeforeItsCheckAnswers()
    {
        AnalyticsActivator.Activate();
        AnalyticsManager manager = Spawn<AnalyticsManager>();
        Step();
        // The secondary's check has not answered after one step, so app is still null, yet the
        // event below must reach both services.
        Assert.Null(manager.app);

        manager.ReportEvent("Run Scene - X");
        Assert.Equal("Run Scene - X", PrimaryAnalytics.Recent[^1]);
        Assert.Equal("RunScene-X", SecondaryAnalytics.Recent[^1]);
        Assert.True(Logs.Contains("event-Run Scene - X"));

        Step(5);
        Assert.NotNull(manager.app);
    }

    [Fact]
    public void AThrowingPrimaryStillReachesTheSecondary()
    {
        AnalyticsActivator.Activate();
        AnalyticsManager manager = Spawn<AnalyticsManager>();
        PrimaryAnalytics.FailWith = new InvalidOperationException("boom");
        manager.ReportEvent("Ads X2!");
        Assert.True(Logs.Contains("Error report event tally boom"));
        Assert.Equal("AdsX2!", SecondaryAnalytics.Recent[^1]);
    }

    [Fact]
    public void AnUnavailableSecondaryIsLoggedAndLeavesNoApp()
    {
        // Set before the manager is spawned, since the manager runs the check as it starts.
        SecondaryAnalytics.NextStatus = DependencyStatus.UnavailableOther;
        AnalyticsManager manager = Spawn<AnalyticsManager>();
        Step(6);
        Assert.Null(manager.app);
        Assert.Contains(Logs.Errors, e => e.Contains("UnavailableOther", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondManagerNeitherReplacesTheFirstNorSurvives()
    {
        AnalyticsManager first = Spawn<AnalyticsManager>();
        var second = new Overtake.Platform.Core.GameObject("second").AddComponent<AnalyticsManager>();
        Assert.Same(first, AnalyticsManager.instance);
        // Only the registered manager is moved to the persistent scene; this one stays in the
        // ordinary scene and goes away with it.
        Assert.NotEqual("DontDestroyOnLoad", second.GameObject.Scene!.Name);
    }

    [Fact]
    public void EventsAreAppendedToFilesInTheDataFolder()
    {
        PrimaryAnalyticsFiles(DataDir);
        AnalyticsActivator.Activate();
        Spawn<AnalyticsManager>().ReportEvent("Purchase - no_ads");
        string primary = File.ReadAllText(Path.Combine(DataDir, "analytics-primary.jsonl"));
        string secondary = File.ReadAllText(Path.Combine(DataDir, "analytics-secondary.jsonl"));
        Assert.Contains("\"name\":\"Purchase - no_ads\"", primary);
        Assert.Contains("\"name\":\"Purchase-no_ads\"", secondary);
        // The directory is a static setting, so it is put back to null for the tests that follow.
        PrimaryAnalyticsFiles(null);
    }

    private static void PrimaryAnalyticsFiles(string? dir) => AnalyticsFiles.Directory = dir;
}

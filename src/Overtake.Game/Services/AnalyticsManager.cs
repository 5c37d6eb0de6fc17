/*
 * Forwards event names to a primary and a secondary analytics service from an object that survives
 * scene loads. Start checks the secondary service's dependencies and keeps its application object
 * in app when they are available. ReportEvent does not consult app, so it does not wait for that
 * check.
 */
using Overtake.Platform.Analytics;
using Overtake.Platform.Core;

namespace Overtake.Game.Services;

/// <summary>Sends each named event to both analytics services, each independently of the other.</summary>
public sealed class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? instance;

    /// <summary>The secondary service's application object once its check said it is available.</summary>
    public AnalyticsApp? app;

    protected override void Awake()
    {
        // The first living instance keeps the static; a later copy leaves it alone.
        if (instance == null || !Alive(instance))
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Start()
    {
        SecondaryAnalytics.CheckAndFixDependenciesAsync(check =>
        {
            if (check.Result == DependencyStatus.Available)
            {
                app = SecondaryAnalytics.DefaultInstance;
            }
            else
            {
                Log.Error($"Could not resolve all {SecondaryAnalytics.ShortName} dependencies: {check.Result}");
            }
        });
    }

    public void ReportEvent(string message)
    {
        Log.Info("event-" + message);
        // Each service has its own try block, so a failure in the first is logged and the second
        // still gets the event.
        try
        {
            PrimaryAnalytics.ReportEvent(message);
        }
        catch (Exception e)
        {
            Log.Info("Error report event " + PrimaryAnalytics.ShortName.ToLowerInvariant() + " " + e.Message);
        }

        try
        {
            // Spaces are taken out for this service alone: "Ads add 2000!" goes out as
            // "Adsadd2000!".
            SecondaryAnalytics.LogEvent(message.Replace(" ", string.Empty, StringComparison.Ordinal));
        }
        catch (Exception e)
        {
            Log.Info("Error report event " + SecondaryAnalytics.ShortName.ToLowerInvariant() + " " + e.Message);
        }
    }

    public void LogPurchase(string packageName, decimal priceAmount, string iso) => Log.Info("Some purchase");

    protected override void OnDestroy() => ForgetInstance(ref instance);
}

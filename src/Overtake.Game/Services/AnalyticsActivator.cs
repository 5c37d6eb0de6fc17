using Overtake.Platform.Analytics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake.Game.Services;

/// <summary>Switches the primary analytics service on; the host runs it once before the first scene loads.</summary>
public static class AnalyticsActivator
{
    public static void Activate()
    {
        var config = new PrimaryAnalyticsConfig(AppConfig.GetString(ConfigKeys.AnalyticsApiKey))
        {
            HandleFirstActivationAsUpdate = false,
        };
        try
        {
            PrimaryAnalytics.Activate(config);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Analytics not activated: {e.Message}");
        }
    }
}

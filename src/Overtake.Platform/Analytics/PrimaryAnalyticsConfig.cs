namespace Overtake.Platform.Analytics;

/// <summary>Configuration of the primary analytics service.</summary>
public sealed class PrimaryAnalyticsConfig
{
    public PrimaryAnalyticsConfig(string apiKey) => ApiKey = apiKey;

    public string ApiKey { get; }

    /// <summary>Whether the first activation on a device counts as an update of the app.</summary>
    public bool HandleFirstActivationAsUpdate { get; set; }
}

namespace Overtake.Platform.Analytics;

/// <summary>The secondary service's application object, handed out once it is available.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp()
    {
    }

    public string Name => "[DEFAULT]";
}

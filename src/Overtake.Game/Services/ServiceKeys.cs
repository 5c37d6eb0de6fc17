namespace Overtake.Game.Services;

/// <summary>The key-value store's keys of the ads, the store and the daily reward.</summary>
public static class ServiceKeys
{
    public const string NoAdsPurchased = "no_ads_purchased";
    public const string RuAdsOff = "ru_ads_off";
    public const string DayInRow = "DayInRow";
    public const string LastReceiveBonusTime = "LastReceiveBonusTime";
}

using Overtake.Platform.Config;
using Overtake.Platform.Store;

namespace Overtake.Game.Services;

/// <summary>
/// The game's store products, in the order the store registers them. Every price is a setting
/// ("storePrice." + id), registered at start with the price here as its default.
/// </summary>
public static class ProductTable
{
    public const string NoAds = "no_ads";

    private const string CarNote = "A car for your garage, yours for good.";
    private const string MoneyNote = "Coins for cars, wheels and paint.";

    public static readonly IReadOnlyList<StoreProduct> All = new StoreProduct[]
    {
        new(NoAds, ProductType.NonConsumable, "$2.99", "Remove ads", "No more banners and interstitial ads. Rewarded ads stay available."),
        new("m5f_car", ProductType.NonConsumable, "$4.99", "Ostwerk M5F", CarNote, Car: "m5f"),
        new("911_car", ProductType.NonConsumable, "$4.99", "Falke 911R", CarNote, Car: "911"),
        new("50000_money", ProductType.Consumable, "$0.99", "50 000 coins", MoneyNote, Money: 50000),
        new("150000_money", ProductType.Consumable, "$1.99", "150 000 coins", MoneyNote, Money: 150000),
        new("500000_money", ProductType.Consumable, "$4.99", "500 000 coins", MoneyNote, Money: 500000),
        new("1000000_money", ProductType.Consumable, "$7.99", "1 000 000 coins", MoneyNote, Money: 1000000),
    };

    public static StoreProduct? Find(string id) => All.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));

    /// <summary>The product of a store car (resource name + "_car").</summary>
    public static string CarProduct(string resName) => resName + "_car";

    /// <summary>Registers the price settings; before the settings file is read.</summary>
    public static void Register()
    {
        foreach (StoreProduct p in All)
        {
            ConfigKeys.Register(new ConfigKey(ConfigKeys.StorePricePrefix + p.Id, p.Price, $"price text of the store product {p.Id}"));
        }
    }
}

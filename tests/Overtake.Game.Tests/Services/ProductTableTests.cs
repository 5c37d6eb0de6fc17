/*
 * Checks that the product table, the registered price settings and the running store agree with
 * one another. The first two tests work on the static tables and need no scene, while the third
 * starts a PurchaseManagerIAP in its own GameTestScope and reads the products back through the
 * static storeController. A product id is the link between all three: it is the suffix of the
 * price key and the key for looking up the store's product.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Config;
using Overtake.Platform.Physics;
using Overtake.Platform.Store;

namespace Overtake.Game.Tests.Services;

public sealed class ProductTableTests
{
    [Fact]
    public void EveryProductHasOnePriceSettingWithItsTablePriceAsDefault()
    {
        Assert.Equal(ProductTable.All.Count, ProductTable.All.Select(p => p.Id).Distinct().Count());
        foreach (StoreProduct p in ProductTable.All)
        {
            Assert.True(ConfigKeys.All.TryGetValue(ConfigKeys.StorePricePrefix + p.Id, out ConfigKey? key), p.Id);
            Assert.Equal(p.Price, key!.Default);
            // Comparison binds tighter than ^, so this combines three yes/no answers. A money pack
            // gives true ^ false ^ false = true; a product with both money and a car gives true ^
            // true ^ false = false and fails, as does one that gives nothing.
            Assert.True(p.Money > 0 ^ p.Car != null ^ p.Id == ProductTable.NoAds, p.Id + " gives exactly one thing");
            // Cars and the ad removal are kept for good, so they must be NonConsumable; a money
            // pack must not be, since it can be bought repeatedly.
            Assert.Equal(p.Car != null || p.Id == ProductTable.NoAds, p.Type == ProductType.NonConsumable);
        }
    }

    [Fact]
    public void RegisteringAgainIsHarmlessButAnotherDefaultIsRefused()
    {
        int before = ConfigKeys.All.Count;
        GameData.Register();
        Assert.Equal(before, ConfigKeys.All.Count);
        Assert.Equal(GameLayers.TrafficCar, LayerMask.NameToLayer("TrafficCar"));
        Assert.Equal(
            (GameLayers.Road, GameLayers.PlayerCar, GameLayers.RemoteCar),
            (LayerMask.NameToLayer("Road"), LayerMask.NameToLayer("PlayerCar"), LayerMask.NameToLayer("RemoteCar")));

        // The key is already registered with another default, so this must throw; the next
        // assertion shows that the refused call left the first default in place.
        Assert.Throws<ArgumentException>(() => ConfigKeys.Register(new ConfigKey(ConfigKeys.StorePricePrefix + ProductTable.NoAds, "$0.01", "a second price")));
        Assert.Equal("$2.99", ConfigKeys.All[ConfigKeys.StorePricePrefix + ProductTable.NoAds].Default);
    }

    [Fact]
    public void TheStoreCarriesTheTitlesOfTheTable()
    {
        using var scope = new GameTestScope();
        PurchaseManagerIAP iap = scope.Spawn<PurchaseManagerIAP>();
        // The controller is read with ! below, so the store needs these frames to start first.
        scope.Step(2);
        Product car = PurchaseManagerIAP.storeController!.WithId(ProductTable.CarProduct("911"))!;
        Assert.Equal(("Falke 911R", "$4.99", ProductType.NonConsumable), (car.Title, car.LocalizedPriceString, car.Type));
        Assert.Equal(ProductTable.All.Count, PurchaseManagerIAP.storeController.AllProducts.Count);
        Assert.True(iap.IsInitialized());
    }
}

/*
 * Checks the menu's store tab: its offers match the store's product list, and the car offers
 * appear on request and vanish when the garage shows a car. Each test opens the menu, waits for
 * the first panel to fade in, then switches tabs through the panel's toggle and waits again before
 * using the buttons.
 */
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Services;
using Overtake.Platform.Core;

namespace Overtake.Game.Tests.Services;

public sealed class MenuStoreTests : MenuFixture
{
    [Fact]
    public void TheStoreTabHasOneOfferPerStoreProductAndARestoreButton()
    {
        OpenMenuWithServices();
        List<ShopItem2D> offers = EngineObject.FindObjectsByType<ShopItem2D>(true);
        // Both lists are sorted because search order carries no meaning; a missing, extra or
        // doubled offer still fails.
        Assert.Equal(PurchaseManagerIAP.instance!.productIDs.OrderBy(id => id), offers.Select(o => o.productID).OrderBy(id => id));

        // Step: open the store tab once the first panel has faded in.
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.StorePanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        ShopItem2D coins = offers.Single(o => o.productID == "500000_money");
        Assert.Equal("$4.99", coins.priceText!.Text);
        Assert.True(coins.buyButton!.GetComponent<Platform.UI.Button>()!.IsInteractable());

        Named("RestorePurchasesButton").Press();
        // The expected text stops before the platform's name, which depends on where the test
        // runs.
        Assert.True(Logs.Contains("RestorePurchases FAIL. Not supported on this platform. Current = "));
    }

    [Fact]
    public void TheStoreCarsOffersShowOnRequestAndHideWhenTheGarageShowsACar()
    {
        OpenMenuWithServices();
        InAppCarsButtons cars = InAppCarsButtons.instance!;
        Assert.False(cars.ButtonsParent!.ActiveSelf);

        // Step: the store tab, then the 911's selector.
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.StorePanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        Named("Select_911").Press();
        Assert.True(cars.ButtonsParent.ActiveSelf);
        // Only the second offer, the 911's, is active.
        Assert.Equal(new[] { false, true }, cars.carsShop.Select(c => c.GameObject.ActiveSelf));

        Garage.SpawnCar(1);
        Assert.False(cars.ButtonsParent.ActiveSelf);
    }
}

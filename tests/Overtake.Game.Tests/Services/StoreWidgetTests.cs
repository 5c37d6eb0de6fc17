/*
 * Checks the shop offers, ShopItem2D, and the car offer panel, InAppCarsButtons, against a live
 * PurchaseManagerIAP. Open builds a scene with the store and one widget per product id, kept in
 * items, and can hold the store back so that widgets exist before it does. A widget shows
 * "Loading..." until the store has initialised, then fills in price and texts and decides whether
 * its buy button is visible. Buy presses that button and confirms the purchase, after which the
 * purchase event makes the widgets look at ownership again.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Services;

public sealed class StoreWidgetTests : GameTestScope
{
    private PurchaseManagerIAP iap = null!;

    private readonly Dictionary<string, ShopItem2D> items = new();

    /// <summary>
    /// Reads the button's own active flag, which is how a widget offers or withholds a purchase.
    /// </summary>
    private static bool Shown(ShopItem2D item) => item.buyButton!.ActiveSelf;

    /// <summary>The store manager and one offer widget per product id; the store starts with the scene or later.</summary>
    private void Open(bool storeStartsLater, params string[] ids)
    {
        Build(_ =>
        {
            new GameObject("MoneySystem").AddComponent<MoneySystem>();
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            iap = new GameObject("PurchaseManagerIAP").AddComponent<PurchaseManagerIAP>();
            // A disabled manager does not start, so the widgets meet a store that is not ready
            // until the test enables it.
            iap.Enabled = !storeStartsLater;
            Canvas canvas = UiFactory.Canvas();
            foreach (string id in ids)
            {
                items[id] = Widget(canvas.Transform, id, withTexts: true);
            }
        });
        Step(2);
    }

    /// <summary>
    /// Builds one offer by hand. The fields are set after AddComponent returns, so the widget can
    /// use them only once the scene steps. With withTexts false the name and description labels
    /// stay null, a layout the car panel tests use.
    /// </summary>
    private static ShopItem2D Widget(Transform parent, string id, bool withTexts)
    {
        Image row = UiFactory.Image(parent, "Offer_" + id, UiFactory.WidgetColor);
        ShopItem2D item = row.GameObject.AddComponent<ShopItem2D>();
        item.productID = id;
        item.priceText = UiFactory.Label(row.Transform, "Price", string.Empty);
        if (withTexts)
        {
            item.productNameText = UiFactory.Label(row.Transform, "Name", string.Empty);
            item.descriptionText = UiFactory.Label(row.Transform, "Description", string.Empty);
        }

        item.buyButton = UiFactory.Button(row.Transform, "Buy", "Buy").GameObject;
        return item;
    }

    /// <summary>
    /// Needs an initialised store, or there would be no pending confirmation. It first checks that
    /// the button asked for its own product, then confirms, and steps once so that the widgets have
    /// settled.
    /// </summary>
    private void Buy(string id)
    {
        items[id].buyButton!.GetComponent<Button>()!.Press();
        Assert.Equal(id, PurchaseManagerIAP.storeController!.PendingConfirmation?.Id);
        PurchaseManagerIAP.storeController.Confirm(true);
        Step();
    }

    [Fact]
    public void AWidgetWaitsForTheStoreAndFillsInWhenItHasInitialised()
    {
        Open(storeStartsLater: true, "50000_money");
        ShopItem2D item = items["50000_money"];
        Assert.Equal("Loading...", item.priceText!.Text);
        Assert.False(Shown(item));
        Assert.Equal(string.Empty, item.productNameText!.Text);
        item.OnBuyButtonClicked();
        // A press before initialisation must not even reach the store manager, which would log a
        // BuyProduct failure.
        Assert.False(Logs.Contains("BuyProduct"));

        // Step: the store starts and reports that it has initialised.
        iap.Enabled = true;
        Step(2);
        Assert.True(item.isInitialized);
        Assert.Equal("$0.99", item.priceText.Text);
        Assert.True(Shown(item));
        // Name and description come from the widget's fixed texts by id, not from the store's
        // title, which for this product is "50 000 coins".
        Assert.Equal("50,000 Money", item.productNameText.Text);
        Assert.Equal("Get 50,000 in-game money", item.descriptionText!.Text);
    }

    [Fact]
    public void AWidgetStartingAfterTheStoreFillsInAtOnce()
    {
        Open(storeStartsLater: false);
        Canvas canvas = UiFactory.Canvas();
        ShopItem2D late = Widget(canvas.Transform, "no_ads", withTexts: true);
        // The store initialised before this widget existed, so the widget must notice that by
        // itself when it starts instead of waiting for an event.
        Step();
        Assert.Equal("$2.99", late.priceText!.Text);
        Assert.Equal("Remove Ads", late.productNameText!.Text);
        Assert.True(Shown(late));
    }

    [Theory]
    [InlineData("no_ads")]
    [InlineData("m5f_car")]
    [InlineData("911_car")]
    public void AnOwnedNonConsumableKeepsItsBuyButtonHidden(string id)
    {
        // "buyed" under the product id is the mark a real purchase leaves; it is written before
        // the scene is built so that the widget finds it when it fills in.
        Storage.SetString(id, "buyed");
        Open(storeStartsLater: false, id, "50000_money");
        Assert.False(Shown(items[id]));
        Assert.True(Logs.Contains("IsNonConsumableProduct: " + id));

        // Step: any later purchase raises the event; the owned offer stays hidden.
        Buy("50000_money");
        // The event reaches the owned offer too, and refreshing it must not bring its button back.
        Assert.False(Shown(items[id]));
        Assert.True(Shown(items["50000_money"]));
    }

    [Fact]
    public void BuyingANonConsumableHidesItsButtonAndAConsumableKeepsIts()
    {
        Open(storeStartsLater: false, "no_ads", "150000_money");
        int before = MoneySystem.instance!.GetBalance();
        Buy("150000_money");
        Assert.Equal(before + 150000, MoneySystem.instance.GetBalance());
        Assert.True(Shown(items["150000_money"]));
        // Buying the money pack refreshes this offer as well, but it is not owned yet and so keeps
        // its button.
        Assert.True(Shown(items["no_ads"]));

        Buy("no_ads");
        Assert.False(Shown(items["no_ads"]));
        // Ownership hides the button and leaves the price in place.
        Assert.Equal("$2.99", items["no_ads"].priceText!.Text);
    }

    /// <summary>
    /// 911_car is in the store and has a price, yet has no fixed texts, so it falls back to the
    /// unknown ones; gtr_car is unknown to both.
    /// </summary>
    [Theory]
    [InlineData("no_ads", "Remove Ads", "Remove all advertisements from the game permanently")]
    [InlineData("m5f_car", "BMW M5F Car", "Unlock exclusive BMW M5F car")]
    [InlineData("50000_money", "50,000 Money", "Get 50,000 in-game money")]
    [InlineData("150000_money", "150,000 Money", "Get 150,000 in-game money")]
    [InlineData("500000_money", "500,000 Money", "Get 500,000 in-game money")]
    [InlineData("1000000_money", "1,000,000 Money", "Get 1,000,000 in-game money")]
    [InlineData("911_car", "Unknown Product", "Product description not available")]
    [InlineData("gtr_car", "Unknown Product", "Product description not available")]
    public void NamesAndDescriptionsAreFixedByProductId(string id, string name, string description)
    {
        Open(storeStartsLater: false, id);
        Assert.Equal(name, ShopItem2D.GetProductDisplayName(id));
        Assert.Equal(description, ShopItem2D.GetProductDescription(id));
        Assert.Equal(name, items[id].productNameText!.Text);
        Assert.Equal(description, items[id].descriptionText!.Text);

        // An id the store does not know: no price, no buy button.
        bool known = id != "gtr_car";
        // Compares just the start of the price: "$" for a product on sale, whatever its amount,
        // and the full "N/A" otherwise.
        Assert.Equal(known ? "$" : "N/A", items[id].priceText!.Text[..(known ? 1 : 3)]);
        Assert.Equal(known, Shown(items[id]));
    }

    /// <summary>
    /// The third value is the product left visible. For gtr no widget matches, so the panel opens
    /// with both offers hidden; without widgets the panel stays closed.
    /// </summary>
    [Theory]
    [InlineData("m5f", true, "m5f_car")]
    [InlineData("911", true, "911_car")]
    [InlineData("gtr", true, null)]
    [InlineData("m5f", false, null)]
    public void OpenInAppCarShowsOnlyThatCarsOffer(string car, bool withWidgets, string? shown)
    {
        InAppCarsButtons? cars = null;
        Open(storeStartsLater: false);
        Build(_ =>
        {
            new GameObject("PurchaseManagerIAP").AddComponent<PurchaseManagerIAP>();
            Canvas canvas = UiFactory.Canvas();
            var parent = new GameObject("ButtonsParent", canvas.Transform);
            parent.AddComponent<RectTransform>();
            cars = canvas.GameObject.AddComponent<InAppCarsButtons>();
            cars.ButtonsParent = parent;
            if (withWidgets)
            {
                cars.carsShop = new[] { Widget(parent.Transform, "m5f_car", false), Widget(parent.Transform, "911_car", false) };
            }
        });
        Step();
        Assert.Same(cars, InAppCarsButtons.instance);
        // The panel hides its parent object on start, so it is closed until a car is asked for.
        Assert.False(cars!.ButtonsParent!.ActiveSelf);

        cars.OpenInAppCar(car);
        Assert.Equal(withWidgets, cars.ButtonsParent.ActiveSelf);
        foreach (ShopItem2D item in cars.carsShop)
        {
            // Checks both offers, so a widget left visible from another car would fail as well.
            Assert.Equal(item.productID == shown, item.GameObject.ActiveSelf);
        }
    }
}

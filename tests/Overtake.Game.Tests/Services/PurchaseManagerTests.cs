/*
 * Drives PurchaseManagerIAP from start-up through buying, confirming and restoring, and checks
 * what each purchase leaves in storage, balance, analytics and log. A purchase has two halves:
 * BuyProduct leaves a pending confirmation on the static storeController, and Confirm then settles
 * it, granting the product or logging the cancellation. Some tests skip both and call
 * HandleSuccessfulPurchase directly to look at the grant alone. The controller, its receipt
 * Directory, PlatformName and the manager's instance are static, so tests that change Directory or
 * PlatformName put them back in a finally block.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Analytics;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Store;

namespace Overtake.Game.Tests.Services;

public sealed class PurchaseManagerTests : GameTestScope
{
    /// <summary>
    /// Builds the scene, activates analytics and steps twice, so the returned manager is
    /// initialised and storeController is set. Passing withMoney as false leaves out MoneySystem,
    /// which lets a test see a money purchase with nowhere to credit it.
    /// </summary>
    private PurchaseManagerIAP StartStore(bool withMoney = true)
    {
        PurchaseManagerIAP? iap = null;
        Build(_ =>
        {
            if (withMoney)
            {
                new GameObject("money").AddComponent<MoneySystem>();
            }

            new GameObject("analytics").AddComponent<AnalyticsManager>();
            iap = new GameObject("iap").AddComponent<PurchaseManagerIAP>();
        });
        AnalyticsActivator.Activate();
        Step(2);
        return iap!;
    }

    [Fact]
    public void BeforeInitialisationEveryQueryAnswersNotInitialised()
    {
        PurchaseManagerIAP iap = Spawn<PurchaseManagerIAP>();
        Storage.SetString("no_ads", "buyed");
        Assert.Equal("N/A", iap.GetProductPrice("no_ads"));
        Assert.False(iap.IsProductAvailable("no_ads"));
        Assert.False(iap.IsProductPurchased("no_ads"));
        // The "buyed" text stored under the product id does not switch ads off; CheckAds answers
        // true once the separate no_ads_purchased flag is set, even before the store has
        // initialised.
        Assert.False(iap.CheckAds());
        Storage.SetBool("no_ads_purchased", true);
        Assert.True(iap.CheckAds());
        iap.BuyProduct("no_ads");
        Assert.True(Logs.Contains("BuyProduct FAIL. Not initialized."));
    }

    /// <summary>
    /// Each expected balance is the pack plus the 5000 a new player starts with, for example 50000
    /// + 5000 = 55000.
    /// </summary>
    [Theory]
    [InlineData("50000_money", 55000)]
    [InlineData("150000_money", 155000)]
    [InlineData("500000_money", 505000)]
    [InlineData("1000000_money", 1005000)]
    public void MoneyPacksCreditThroughTheConfirmedPurchase(string id, int balance)
    {
        PurchaseManagerIAP iap = StartStore();
        int purchased = 0;
        PurchaseManagerIAP.OnPurchasedItem += () => purchased++;
        iap.BuyProduct(id);
        // BuyProduct grants nothing by itself: it opens a confirmation, and the credit, the event
        // and the analytics line follow from Confirm(true).
        Assert.NotNull(PurchaseManagerIAP.storeController!.PendingConfirmation);
        PurchaseManagerIAP.storeController.Confirm(true);
        Assert.Equal(balance, MoneySystem.instance!.GetBalance());
        Assert.Equal(1, purchased);
        Assert.Equal("Purchase - " + id, PrimaryAnalytics.Recent[^1]);
        // A consumable leaves no ownership mark under its id, otherwise the pack would look owned
        // after the first purchase.
        Assert.False(Storage.HasKey(id));
    }

    [Fact]
    public void CancelledPurchaseGrantsNothing()
    {
        PurchaseManagerIAP iap = StartStore();
        iap.BuyProduct("50000_money");
        PurchaseManagerIAP.storeController!.Confirm(false);
        // Still the starting 5000, so neither opening nor cancelling the confirmation touched the
        // balance.
        Assert.Equal(5000, MoneySystem.instance!.GetBalance());
        Assert.True(Logs.Contains("UserCancelled"));
    }

    [Fact]
    public void MoneyPackWithoutAMoneyStoreStillRaisesTheEventAndReports()
    {
        PurchaseManagerIAP iap = StartStore(withMoney: false);
        int purchased = 0;
        PurchaseManagerIAP.OnPurchasedItem += () => purchased++;
        // Called directly, without a confirmation, to show that a missing MoneySystem stops
        // neither the event nor the analytics report.
        iap.HandleSuccessfulPurchase("50000_money");
        Assert.Equal(1, purchased);
        Assert.Equal("Purchase - 50000_money", PrimaryAnalytics.Recent[^1]);
    }

    [Fact]
    public void CarsAndAdRemovalWriteTheirMarks()
    {
        PurchaseManagerIAP iap = StartStore();
        iap.HandleSuccessfulPurchase("m5f_car");
        iap.HandleSuccessfulPurchase("no_ads");
        // A car purchase writes two marks: "purchased" under the car's own name, m5f, and "buyed"
        // under the product id, m5f_car. Ad removal sets a boolean flag instead, which is what
        // CheckAds reads.
        Assert.Equal("purchased", Storage.GetString("m5f"));
        Assert.Equal("buyed", Storage.GetString("m5f_car"));
        Assert.True(Storage.GetBool("no_ads_purchased"));
        Assert.True(Logs.Contains("Purchase Message: Ads disabled!"));
        Assert.True(iap.CheckAds() == true);
    }

    [Fact]
    public void UnknownProductCountsAsConsumableAndOnlyLogs()
    {
        PurchaseManagerIAP iap = StartStore();
        iap.HandleSuccessfulPurchase("gold_bars");
        // An id outside the table is handled like a consumable, so no mark may appear under it;
        // the log line is the trace it leaves.
        Assert.False(Storage.HasKey("gold_bars"));
        Assert.True(Logs.Contains("Purchase Message: Product (gold_bars) bought!"));
    }

    [Fact]
    public void OwnedNonConsumablesAreGrantedAgainAtEveryInitialisation()
    {
        // Gives the store a folder for its receipts, so that ownership outlasts the engine reset
        // below.
        StoreController.Directory = DataDir;
        try
        {
            PurchaseManagerIAP iap = StartStore();
            iap.BuyProduct("no_ads");
            PurchaseManagerIAP.storeController!.Confirm(true);
            // With the local flag gone, the receipt is what can bring the ad removal back in the
            // second launch.
            Storage.DeleteKey("no_ads_purchased");

            // A new launch: the receipt file brings the product back.
            Engine.Reset();
            int purchased = 0;
            StartStore();
            PurchaseManagerIAP.OnPurchasedItem += () => purchased++;
            Assert.True(Logs.Contains("Restored purchase: no_ads"));
            Assert.True(Storage.GetBool("no_ads_purchased"));
            // Goes through instance because the manager from the first launch belongs to the
            // engine state that was reset.
            Assert.True(PurchaseManagerIAP.instance!.CheckAds());

            PurchaseManagerIAP.instance.BuyProduct("no_ads");
            // The restored receipt already counts as ownership, so confirming the same
            // non-consumable again is reported as a duplicate transaction.
            PurchaseManagerIAP.storeController!.Confirm(true);
            Assert.True(Logs.Contains("DuplicateTransaction"));
        }
        finally
        {
            // Directory is static and would otherwise point later tests at this test's folder.
            StoreController.Directory = null;
        }
    }

    [Fact]
    public void RestoreIsNotSupportedOnTheDesktop()
    {
        PurchaseManagerIAP iap = StartStore();
        iap.RestorePurchases();
        // The expected text stops before the platform name, so the test does not depend on the
        // system it runs on.
        Assert.True(Logs.Contains("RestorePurchases FAIL. Not supported on this platform. Current = "));
    }

    [Theory]
    [InlineData("OSXPlayer")]
    [InlineData("IPhonePlayer")]
    public void OnApplePlatformsTheRestoreCompletesAndReGrantsFromTheReceipts(string platform)
    {
        // PlatformName is static, so the real value is kept and put back in the finally block.
        string before = PurchaseManagerIAP.PlatformName;
        PurchaseManagerIAP.PlatformName = platform;
        StoreController.Directory = DataDir;
        try
        {
            // A receipt for ad removal bought on this device, and one for a store car bought elsewhere.
            PurchaseManagerIAP iap = StartStore();
            iap.BuyProduct("no_ads");
            PurchaseManagerIAP.storeController!.Confirm(true);
            Storage.DeleteKey("no_ads_purchased");
            // Rewrites the receipts while the store is running. 911_car was never bought here and
            // the no_ads flag has just been deleted, so both grants checked below must come from
            // this file.
            File.WriteAllText(Path.Combine(DataDir, StoreController.ReceiptsFile), "[\"911_car\",\"no_ads\"]");
            // Confirms that the car is not owned yet; without this the later check could pass on a
            // mark that was there all along.
            Assert.NotEqual(CarIdentity.Purchased, Storage.GetString("911", "no"));

            iap.RestorePurchases();
            Assert.True(Logs.Contains("RestorePurchases: Restoring purchases..."));
            // The start of the restore is logged at once, but its result and the grants are
            // checked after these frames.
            Step(2);
            Assert.True(Logs.Contains("RestorePurchases: Restore completed. Result: True, Message: "));
            Assert.True(Logs.Contains("Restored purchase: 911_car"));
            Assert.True(Logs.Contains("Restored purchase: no_ads"));
            Assert.Equal(CarIdentity.Purchased, Storage.GetString("911"));
            Assert.True(Storage.GetBool("no_ads_purchased"));
            Assert.DoesNotContain(Logs.Lines, l => l.Text.StartsWith("RestorePurchases FAIL", StringComparison.Ordinal));
        }
        finally
        {
            StoreController.Directory = null;
            PurchaseManagerIAP.PlatformName = before;
        }
    }

    [Fact]
    public void ASecondStoreManagerDestroysItself()
    {
        PurchaseManagerIAP first = StartStore();
        var second = new GameObject("again").AddComponent<PurchaseManagerIAP>();
        // The duplicate is gone after one frame, and the static instance must still point to the
        // first manager.
        Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, PurchaseManagerIAP.instance);
    }

    [Fact]
    public void PricesComeFromTheSettingsFile()
    {
        PurchaseManagerIAP iap = StartStore();
        Assert.Equal("$2.99", iap.GetProductPrice("no_ads"));
        // An id the store does not know gets the same "N/A" as a query made before initialisation.
        Assert.Equal("N/A", iap.GetProductPrice("nothing"));
    }
}

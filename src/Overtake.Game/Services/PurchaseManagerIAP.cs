/*
 * Connects the in-app store to the game's saved progress. Start hands the product list to the
 * store, whose answer arrives in OnInitialized; until then the two static store references are
 * null and the store queries and purchases fall back to a refusal or a default. A fresh purchase
 * comes through ProcessPurchase and an already owned one through CheckRestoredPurchases, and both
 * end in HandleSuccessfulPurchase, which saves the goods and then tells listeners and analytics.
 * Saved marks and store receipts are two separate records of ownership, and the methods differ in
 * which one they read.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Store;

namespace Overtake.Game.Services;

/// <summary>The game's link to the store: registers products, grants purchases, answers whether ads were bought away.</summary>
public sealed class PurchaseManagerIAP : Behaviour, IStoreListener
{
    public static PurchaseManagerIAP? instance;

    public static StoreController? storeController;

    public static IExtensionProvider? storeExtensionProvider;

    /// <summary>
    /// Both the registration and the receipt sweep walk this list, so a product missing from it is
    /// neither sold nor restored, even if ProductTable knows it.
    /// </summary>
    public string[] productIDs = ProductTable.All.Select(p => p.Id).ToArray();

    /// <summary>
    /// Raised before the receipt sweep of the same initialization, so a listener may still read
    /// saved marks that the sweep is about to write.
    /// </summary>
    public static event Action? OnPurchasingInitialized;

    /// <summary>
    /// Raised after the goods are handled, for new purchases and also for each owned non-consumable
    /// found by the receipt sweep; listeners must therefore tolerate repeats for the same product.
    /// </summary>
    public static event Action? OnPurchasedItem;

    /// <summary>Name of the platform the restore reports; this build runs on the desktop.</summary>
    public static string PlatformName { get; set; } = OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : "OSXPlayer";

    // The store's static state belongs to one engine run, like the instance.
    static PurchaseManagerIAP() => Engine.AfterReset += ResetStore;

    /// <summary>Forgets the store (a new launch in tests).</summary>
    public static void ResetStore()
    {
        storeController = null;
        storeExtensionProvider = null;
        // Clearing the events drops every subscriber, so whoever listens has to subscribe again
        // after a reset.
        OnPurchasingInitialized = null;
        OnPurchasedItem = null;
    }

    protected override void Awake()
    {
        // The first live manager wins and survives scene changes; a later copy removes its whole
        // game object. The Alive test lets a new manager take over when the reference still points
        // to a destroyed one.
        if (instance != null && Alive(instance))
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => InitializePurchasing();

    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            return;
        }

        var config = new StoreConfiguration();
        foreach (string id in productIDs)
        {
            StoreProduct? product = ProductTable.Find(id);
            config.AddProduct(id, GetProductType(id), product?.Title, product?.Note ?? string.Empty);
        }

        // The outcome comes back through this object's OnInitialized or OnInitializeFailed.
        StoreController.Initialize(this, config);
    }

    public bool IsInitialized() => storeController != null && storeExtensionProvider != null;

    /// <summary>
    /// An id outside the table counts as consumable, so it gets no saved ownership mark and the
    /// receipt sweep passes over it.
    /// </summary>
    public ProductType GetProductType(string productId) => ProductTable.Find(productId)?.Type ?? ProductType.Consumable;

    /// <summary>
    /// Only starts the purchase; nothing is granted here, the goods follow when the store calls
    /// ProcessPurchase.
    /// </summary>
    public void BuyProduct(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProduct FAIL. Not initialized.");
            return;
        }

        Product? product = storeController!.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info("BuyProduct: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }

        Log.Info("Purchasing product: " + product.Id);
        storeController.InitiatePurchase(product);
    }

    public string GetProductPrice(string productId)
    {
        if (!IsInitialized())
        {
            return "N/A";
        }

        return storeController!.WithId(productId)?.LocalizedPriceString ?? "N/A";
    }

    public bool IsProductAvailable(string productId) =>
        IsInitialized() && storeController!.WithId(productId) is { AvailableToPurchase: true };

    /// <summary>
    /// Reads the saved mark, not the receipt. HandleSuccessfulPurchase writes that mark for
    /// non-consumables only, so a coin pack such as "50000_money" gets none from it.
    /// </summary>
    public bool IsProductPurchased(string productId)
    {
        if (!IsInitialized())
        {
            return false;
        }

        string stored = Storage.GetString(productId, string.Empty);
        bool bought = stored == "buyed";
        if (bought)
        {
            Log.Info("assdsad" + stored);
        }

        return bought;
    }

    /// <summary>
    /// Either record is enough: a receipt in the store, or the saved flag, which also answers while
    /// the store is not initialized.
    /// </summary>
    public bool CheckAds()
    {
        if (IsInitialized() && storeController!.WithId(ProductTable.NoAds) is { HasReceipt: true })
        {
            return true;
        }

        return Storage.GetBool(ServiceKeys.NoAdsPurchased, false);
    }

    public void HandleSuccessfulPurchase(string productID)
    {
        Log.Info("HandleSuccessfulPurchase: " + productID);

        // The product's mark and its goods reach the file in one save.
        using IDisposable batch = Storage.Batch();
        // The batch lasts until the method returns, so the listeners and the analytics calls below
        // still run inside it.
        if (GetProductType(productID) == ProductType.NonConsumable)
        {
            Storage.SetString(productID, "buyed");
            Storage.Save();
        }

        // What is granted depends on the table row: "50000_money" credits 50000 coins, "m5f_car"
        // unlocks the car "m5f", and an id with neither coins, car nor the ads product only logs a
        // message.
        StoreProduct? bought = ProductTable.Find(productID);
        if (bought is { Money: > 0 })
        {
            CreditMoney(bought.Money);
        }
        else if (bought?.Car != null)
        {
            GrantCar(bought.Car);
        }
        else if (productID == ProductTable.NoAds)
        {
            Storage.SetBool(ServiceKeys.NoAdsPurchased, true);
            Storage.Save();
            ShowMessage("Ads disabled!");
        }
        else
        {
            ShowMessage("Product (" + productID + ") bought!");
        }

        OnPurchasedItem?.Invoke();
        if (AnalyticsManager.instance != null && Alive(AnalyticsManager.instance))
        {
            AnalyticsManager.instance.ReportEvent("Purchase - " + productID);
            Product? product = storeController?.WithId(productID);
            if (product != null)
            {
                AnalyticsManager.instance.LogPurchase(product.Id, product.LocalizedPrice, product.IsoCurrencyCode);
            }
        }
    }

    /// <summary>
    /// Sets the ads flag or unlocks the car without writing the "buyed" mark or raising
    /// OnPurchasedItem; any other id is ignored.
    /// </summary>
    public void ApplyRestoredPurchase(string productId)
    {
        string? car = ProductTable.Find(productId)?.Car;
        if (productId == ProductTable.NoAds)
        {
            Storage.SetBool(ServiceKeys.NoAdsPurchased, true);
            Storage.Save();
            Log.Info("Ads purchase restored!");
        }
        else if (car != null)
        {
            GrantCar(car);
            Log.Info(car.ToUpperInvariant() + " car purchase restored!");
        }
    }

    public void CheckRestoredPurchases()
    {
        if (!IsInitialized())
        {
            return;
        }

        foreach (string id in productIDs)
        {
            if (GetProductType(id) == ProductType.NonConsumable && storeController!.WithId(id) is { HasReceipt: true })
            {
                Log.Info("Restored purchase: " + id);
                HandleSuccessfulPurchase(id);
            }
        }
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }

        if (PlatformName is "IPhonePlayer" or "OSXPlayer")
        {
            Log.Info("RestorePurchases: Restoring purchases...");
            IAppleExtensions? apple = storeExtensionProvider!.GetExtension<IAppleExtensions>();
            // The sweep runs whatever the reported result, since it checks each product's receipt
            // itself.
            apple?.RestoreTransactions((result, message) =>
            {
                Log.Info("RestorePurchases: Restore completed. Result: " + (result ? "True" : "False") + ", Message: " + message);
                CheckRestoredPurchases();
            });
            return;
        }

        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + PlatformName);
    }

    public void ShowMessage(string message) => Log.Info("Purchase Message: " + message);

    public void OnInitialized(StoreController controller, IExtensionProvider extensions)
    {
        Log.Info("OnInitialized: PASS");
        storeController = controller;
        storeExtensionProvider = extensions;
        OnPurchasingInitialized?.Invoke();
        CheckRestoredPurchases();
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    public void OnInitializeFailed(InitializationFailureReason reason, string message) =>
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason + " " + message);

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        Log.Info("ProcessPurchase: PASS. Product: '" + product.Id + "'");
        // The grant comes before the answer, so an exception in it keeps Complete from being
        // returned to the store.
        HandleSuccessfulPurchase(product.Id);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");

    private static void CreditMoney(int amount)
    {
        MoneySystem? money = MoneySystem.instance;
        if (money == null || !Alive(money))
        {
            return;
        }

        money.readyAddPurchasing = true;
        money.AddMoneyBuyed(amount);
    }

    private static void GrantCar(string resInName)
    {
        // The key is the car's resource name, not the product id: buying "m5f_car" leaves "buyed"
        // under "m5f_car" and the purchased state under "m5f". It is saved before the garage is
        // touched, so the car is kept even when no garage screen exists to refresh.
        Storage.SetString(resInName, CarIdentity.Purchased);
        Storage.Save();
        UI_GarageSystem? ui = UI_GarageSystem.instance;
        if (ui != null && Alive(ui) && ui.carShopUI != null)
        {
            ui.carShopUI.adsOnly?.GameObject.SetActive(false);
            ui.carShopUI.buyCar?.GameObject.SetActive(false);
            ui.carShopUI.selectCar?.GameObject.SetActive(true);
        }

        if (GarageSystem.instance != null && Alive(GarageSystem.instance))
        {
            GarageSystem.instance.UpdateInfoBuysPanel();
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}

/*
 * Shows one shop offer and passes its buy click to the store. The item listens to two static
 * events of PurchaseManagerIAP: store readiness fills in the texts and the button, while a
 * purchase only re-checks whether the button must go. The isInitialized flag gates both drawing
 * and buying, and is set once the store reports itself ready. The manager is looked up again on
 * each use, so a missing or destroyed one turns these calls into no-ops.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Store;
using Overtake.Platform.UI;

namespace Overtake.Game.Services;

/// <summary>
/// One store offer on screen: price, name, description and a buy button. It fills itself in once the store
/// has initialised and hides the buy button of a non-consumable product the player owns.
/// </summary>
public sealed class ShopItem2D : Behaviour
{
    public string productID = string.Empty;

    /// <summary>The object carrying the buy button; shown or hidden as a whole.</summary>
    public GameObject? buyButton;

    public Label? priceText;
    public Label? productNameText;
    public Label? descriptionText;

    public bool isInitialized;

    /// <summary>
    /// Reads as null when the static field still points at a destroyed manager, so callers need
    /// only one null test.
    /// </summary>
    private static PurchaseManagerIAP? Store => PurchaseManagerIAP.instance != null && Alive(PurchaseManagerIAP.instance) ? PurchaseManagerIAP.instance : null;

    public static string GetProductDisplayName(string productId) => productId switch
    {
        "no_ads" => "Remove Ads",
        "m5f_car" => "BMW M5F Car",
        "50000_money" => "50,000 Money",
        "150000_money" => "150,000 Money",
        "500000_money" => "500,000 Money",
        "1000000_money" => "1,000,000 Money",
        _ => "Unknown Product",
    };

    public static string GetProductDescription(string productId) => productId switch
    {
        "no_ads" => "Remove all advertisements from the game permanently",
        "m5f_car" => "Unlock exclusive BMW M5F car",
        "50000_money" => "Get 50,000 in-game money",
        "150000_money" => "Get 150,000 in-game money",
        "500000_money" => "Get 500,000 in-game money",
        "1000000_money" => "Get 1,000,000 in-game money",
        _ => "Product description not available",
    };

    protected override void Start()
    {
        // Readiness may have been announced before this object started, so after subscribing the
        // current state is checked too and the handler called directly.
        PurchaseManagerIAP.OnPurchasingInitialized += OnPurchasingInitialized;
        PurchaseManagerIAP.OnPurchasedItem += OnPurchasedItem;
        if (Store is { } store && store.IsInitialized())
        {
            OnPurchasingInitialized();
        }
        else
        {
            SetText(priceText, "Loading...");
            buyButton?.SetActive(false);
        }

        buyButton?.GetComponent<Button>()?.OnClick.AddListener(OnBuyButtonClicked);
    }

    protected override void OnDestroy()
    {
        // The events are static and outlive this object; a handler left on them would keep the
        // destroyed item reachable and still be called.
        PurchaseManagerIAP.OnPurchasingInitialized -= OnPurchasingInitialized;
        PurchaseManagerIAP.OnPurchasedItem -= OnPurchasedItem;
    }

    public void OnPurchasingInitialized()
    {
        // Checked again because RefreshUI also leads here, possibly before the store is ready; the
        // item then stays in its loading state.
        if (Store is { } store && store.IsInitialized())
        {
            isInitialized = true;
            UpdateUI();
        }
    }

    public void RefreshUI() => OnPurchasingInitialized();

    public void UpdateUI()
    {
        if (!isInitialized || Store is not { } store)
        {
            return;
        }

        // Price texts come from the settings file: shown as typed, never read as mark-up.
        if (priceText != null)
        {
            priceText.RichTextEnabled = false;
        }

        SetText(priceText, store.GetProductPrice(productID));
        // Availability sets the button first, ownership second. HideWhenOwned can only hide, so in
        // the reverse order an owned product that is still available would get its button back.
        buyButton?.SetActive(store.IsProductAvailable(productID));
        HideWhenOwned(store);
        SetText(productNameText, GetProductDisplayName(productID));
        SetText(descriptionText, GetProductDescription(productID));
    }

    /// <summary>After every grant, whichever product it was; prices and texts stay as they are.</summary>
    public void OnPurchasedItem()
    {
        if (Store is { } store)
        {
            HideWhenOwned(store);
        }
    }

    public void OnBuyButtonClicked()
    {
        if (isInitialized && Store is { } store)
        {
            store.BuyProduct(productID);
        }
    }

    private void HideWhenOwned(PurchaseManagerIAP store)
    {
        // Other product types can be bought repeatedly, so owning one never hides its button.
        if (store.GetProductType(productID) != ProductType.NonConsumable)
        {
            return;
        }

        Log.Info("IsNonConsumableProduct: " + productID);
        if (store.IsProductPurchased(productID))
        {
            buyButton?.SetActive(false);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

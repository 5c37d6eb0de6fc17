namespace Overtake.Platform.Store;

public enum ProductType
{
    Consumable,
    NonConsumable,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    UserCancelled,
    DuplicateTransaction,
    Unknown,
}

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>The store's side of a product: id, title and description, price text and receipt.</summary>
public sealed class Product
{
    internal Product(string id, ProductType type, string price, string title, string description)
    {
        Id = id;
        Type = type;
        LocalizedPriceString = price;
        Title = title;
        Description = description;
    }

    public string Id { get; }

    /// <summary>The name the purchase dialog shows; the id when the game gave none.</summary>
    public string Title { get; }

    public string Description { get; }

    /// <summary>The id the store itself uses (the same here).</summary>
    public string StoreSpecificId => Id;

    public ProductType Type { get; }

    public string LocalizedPriceString { get; }

    /// <summary>Price as a number, read from the price text's digits.</summary>
    public decimal LocalizedPrice =>
        decimal.TryParse(new string(LocalizedPriceString.Where(c => char.IsDigit(c) || c == '.').ToArray()), System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out decimal d) ? d : 0m;

    public string IsoCurrencyCode => LocalizedPriceString.StartsWith('€') ? "EUR" : "USD";

    public bool AvailableToPurchase { get; internal set; } = true;

    /// <summary>Non-consumables bought earlier carry a receipt.</summary>
    public bool HasReceipt { get; internal set; }
}

/// <summary>Products registered before initialisation.</summary>
public sealed class StoreConfiguration
{
    internal List<(string Id, ProductType Type, string Title, string Description)> Products { get; } = new();

    public StoreConfiguration AddProduct(string id, ProductType type, string? title = null, string description = "")
    {
        if (!Products.Any(p => p.Id == id))
        {
            Products.Add((id, type, title ?? id, description));
        }

        return this;
    }
}

/// <summary>The game's side of the store: the five callbacks the store makes.</summary>
public interface IStoreListener
{
    void OnInitialized(StoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    void OnInitializeFailed(InitializationFailureReason reason, string message);

    PurchaseProcessingResult ProcessPurchase(Product product);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>Platform-specific store extensions.</summary>
public interface IExtensionProvider
{
    /// <summary>The extension of a kind, or null when the store has none.</summary>
    T? GetExtension<T>()
        where T : class;
}

/// <summary>Restoring earlier transactions, which only Apple platforms offer.</summary>
public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool, string> completed);
}

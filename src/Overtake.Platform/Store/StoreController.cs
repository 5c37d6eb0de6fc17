using System.Text.Json;
using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake.Platform.Store;

/// <summary>
/// Local stand-in of the platform store. No store or payment provider is contacted: a purchase asks the
/// player to confirm in a dialog the game draws from <see cref="PendingConfirmation"/>; receipts of
/// non-consumables are kept in "store-receipts.json" in the data folder.
/// </summary>
public sealed class StoreController : IExtensionProvider, IAppleExtensions
{
    public const string ReceiptsFile = "store-receipts.json";

    private readonly Dictionary<string, Product> products;
    private readonly IStoreListener listener;

    private StoreController(IStoreListener listener, StoreConfiguration config)
    {
        this.listener = listener;
        HashSet<string> receipts = LoadReceipts();
        products = new Dictionary<string, Product>(StringComparer.Ordinal);
        foreach ((string id, ProductType type, string title, string description) in config.Products)
        {
            string price = ConfigKeys.All.ContainsKey(ConfigKeys.StorePricePrefix + id)
                ? AppConfig.GetString(ConfigKeys.StorePricePrefix + id)
                : "$0.99";
            products[id] = new Product(id, type, price, title, description) { HasReceipt = type == ProductType.NonConsumable && receipts.Contains(id) };
        }
    }

    /// <summary>Folder of the receipts file; null keeps receipts in memory only.</summary>
    public static string? Directory { get; set; }

    public IReadOnlyCollection<Product> AllProducts => products.Values;

    /// <summary>The purchase waiting for the player's buy or cancel, or null.</summary>
    public Product? PendingConfirmation { get; private set; }

    /// <summary>Initialises the store: the listener hears the answer on a later frame.</summary>
    public static void Initialize(IStoreListener listener, StoreConfiguration config)
    {
        Engine.Service<StoreInitQueue>().Add(() =>
        {
            if (AppConfig.GetBool(ConfigKeys.StoreFailInitialisation))
            {
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "The store is set to fail in the settings file");
                return;
            }

            if (config.Products.Count == 0)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }

            var controller = new StoreController(listener, config);
            listener.OnInitialized(controller, controller);
        });
    }

    public Product? WithId(string id) => products.TryGetValue(id, out Product? p) ? p : null;

    /// <summary>Starts a purchase: the player confirms or cancels it in the dialog.</summary>
    public void InitiatePurchase(Product product)
    {
        if (PendingConfirmation != null)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        if (!products.ContainsKey(product.Id) || !product.AvailableToPurchase)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        if (product.Type == ProductType.NonConsumable && product.HasReceipt)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction);
            return;
        }

        PendingConfirmation = product;
    }

    /// <summary>The player pressed buy (true) or cancel (false) in the confirmation dialog.</summary>
    public void Confirm(bool buy)
    {
        Product? product = PendingConfirmation;
        if (product == null)
        {
            return;
        }

        PendingConfirmation = null;
        if (!buy)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            return;
        }

        if (product.Type == ProductType.NonConsumable)
        {
            product.HasReceipt = true;
            SaveReceipts();
        }

        listener.ProcessPurchase(product);
    }

    /// <summary>The local store offers the restore extension that the Apple branch of a game asks for.</summary>
    public T? GetExtension<T>()
        where T : class => this as T;

    /// <summary>
    /// Restores earlier transactions from the local receipts file (a purchase made under another data folder
    /// comes back too) and answers on a later frame, as a real store does.
    /// </summary>
    public void RestoreTransactions(Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Engine.Service<StoreInitQueue>().Add(() =>
        {
            HashSet<string> receipts = LoadReceipts();
            int restored = 0;
            foreach (Product p in products.Values)
            {
                if (p.Type == ProductType.NonConsumable && receipts.Contains(p.Id))
                {
                    p.HasReceipt = true;
                    restored++;
                }
            }

            completed(true, $"{restored} purchase(s) restored from the local receipts");
        });
    }

    private static HashSet<string> LoadReceipts()
    {
        if (Directory == null)
        {
            return new HashSet<string>();
        }

        string path = Path.Combine(Directory, ReceiptsFile);
        if (!File.Exists(path))
        {
            return new HashSet<string>();
        }

        try
        {
            return JsonSerializer.Deserialize<HashSet<string>>(File.ReadAllText(path)) ?? new HashSet<string>();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Store receipts {path} could not be read: {e.Message}");
            return new HashSet<string>();
        }
    }

    private void SaveReceipts()
    {
        if (Directory == null)
        {
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            string path = Path.Combine(Directory, ReceiptsFile);
            string[] owned = products.Values.Where(p => p.HasReceipt).Select(p => p.Id).OrderBy(s => s, StringComparer.Ordinal).ToArray();
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(owned));
            File.Move(path + ".tmp", path, true);
        }
        catch (IOException e)
        {
            Log.Error($"Store receipts could not be saved: {e.Message}");
        }
    }
}

/// <summary>Delivers store initialisation on the next frame, as a real store answers later.</summary>
internal sealed class StoreInitQueue : IEngineService, IAfterUpdateHook
{
    private readonly List<Action> queue = new();

    public void Add(Action a) => queue.Add(a);

    public void OnAfterUpdate()
    {
        if (queue.Count == 0)
        {
            return;
        }

        Action[] run = queue.ToArray();
        queue.Clear();
        foreach (Action a in run)
        {
            a();
        }
    }
}

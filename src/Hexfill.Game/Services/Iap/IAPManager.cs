/*
 * Connects the shop to the platform store. Awake loads the catalogue and Start hands it to the
 * store service with this object as listener; OnInitialized then stores the controller and
 * extensions that buying and restoring need. Purchases are only started here: the result comes
 * back later through ProcessPurchase or OnPurchaseFailed and goes out as an event. Listeners are
 * kept per world in IapEvents. A product's productName is its id throughout, in the catalogue, in
 * the store and in the answers.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Platform;

namespace Hexfill.Game.Services.Iap;

/// <summary>
/// Builds the store catalogue from "IAPProducts", starts the store service, buys and restores
/// products, and turns the store's answers into class-wide events.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>, IStoreListener
{
    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";
    public const string AmazonApps = "AmazonApps";

    /// <summary>
    /// Null until Initialise has run, so methods that read it call Initialise first.
    /// </summary>
    public IAPProducts? iapManager;
    /// <summary>
    /// Says only that the catalogue is loaded; isStoreReady tells whether the store has started.
    /// </summary>
    public bool hasInitialised;
    public IStoreController? storeController;
    public IStoreExtensions? extensionProvider;

    /// <summary>
    /// Subscribing goes to the current world's set, while raising uses the set of this object's
    /// world. Unsubscribe while the same world is current, or the handler stays.
    /// </summary>
    public static event Action<ProductInfo?>? OnPurchaseSuccessfulEvent
    {
        add => IapEvents.Current.purchaseSuccessful += value;
        remove => IapEvents.Current.purchaseSuccessful -= value;
    }

    public static event Action<string>? OnPurchaseFailedEvent
    {
        add => IapEvents.Current.purchaseFailed += value;
        remove => IapEvents.Current.purchaseFailed -= value;
    }

    public static event Action<bool>? OnRestoreCompletedEvent
    {
        add => IapEvents.Current.restoreCompleted += value;
        remove => IapEvents.Current.restoreCompleted -= value;
    }

    public static event Action<bool>? OnIAPInitializeEvent
    {
        add => IapEvents.Current.iapInitialize += value;
        remove => IapEvents.Current.iapInitialize -= value;
    }

    /// <summary>The store service has started.</summary>
    public bool isStoreReady => storeController is not null && extensionProvider is not null;

    private IapEvents Events => IapEvents.Of(gameObject.world);

    protected override void Awake()
    {
        Register();
        Initialise();
    }

    protected override void Start() => InitializeStoreIAP();

    public void Initialise()
    {
        if (hasInitialised)
        {
            return;
        }

        // A missing resource gives an empty catalogue, and it is not looked for again, since the
        // flag is set either way.
        iapManager = Resources.Load<IAPProducts>("IAPProducts") ?? new IAPProducts();
        hasInitialised = true;
    }

    /// <summary>The store definitions of the catalogue, in order: each product under the ids it has in each store.</summary>
    public List<StoreProductDefinition> BuildCatalogue()
    {
        Initialise();
        var list = new List<StoreProductDefinition>();
        foreach (var info in iapManager!.productInfos)
        {
            var ids = new Dictionary<string, string>(StringComparer.Ordinal);
            // A store without an id gets no entry: a product with only googleSku set ends up with
            // a single GooglePlay pair.
            if (!string.IsNullOrEmpty(info.iOSSku))
            {
                ids[AppleAppStore] = info.iOSSku;
            }

            if (!string.IsNullOrEmpty(info.googleSku))
            {
                ids[GooglePlay] = info.googleSku;
            }

            if (!string.IsNullOrEmpty(info.amazonSku))
            {
                ids[AmazonApps] = info.amazonSku;
            }

            // The cast relies on StoreProductType using the same numbers as
            // ProductInfo.productType.
            list.Add(new StoreProductDefinition(info.productName, (StoreProductType)info.productType, ids));
        }

        return list;
    }

    public void InitializeStoreIAP() => GameServices.Of(gameObject.world).store.Initialize(BuildCatalogue(), this);

    /// <summary>
    /// Does nothing, and raises no event, when the store has not started, does not know the product
    /// or cannot sell it. A caller that shows a waiting state must allow for that.
    /// </summary>
    public void PurchaseProduct(ProductInfo productInfo)
    {
        if (!isStoreReady)
        {
            return;
        }

        var product = storeController!.WithID(productInfo.productName);
        if (product is { availableToPurchase: true })
        {
            storeController.InitiatePurchase(product);
        }
    }

    public void RestoreAllProducts()
    {
        if (isStoreReady)
        {
            extensionProvider!.RestoreTransactions(result => Events.restoreCompleted?.Invoke(result));
        }
    }

    /// <summary>
    /// The catalogue entry at the index. When "IAPProducts" is missing or short the entry is a nameless
    /// product, which the store never sells, so the shop still opens.
    /// </summary>
    public ProductInfo GetProductInfoById(int productIndex)
    {
        Initialise();
        var products = iapManager!.productInfos;
        // With 4 entries, 0 to 3 are valid, while -1 and 4 get a new blank ProductInfo, so callers
        // need no null check.
        if (productIndex < 0 || productIndex >= products.Count)
        {
            Debug.Log($"IAPProducts has no product {productIndex}; its shop entry sells nothing.");
            return new ProductInfo();
        }

        return products[productIndex];
    }

    /// <summary>
    /// Compares names exactly, case included, and the first match wins, so a duplicate later in the
    /// catalogue is never returned.
    /// </summary>
    public ProductInfo? GetProductInfoByName(string productName)
    {
        Initialise();
        foreach (var info in iapManager!.productInfos)
        {
            if (info.productName == productName)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>
    /// Null before the store has started, as well as when it has no such product.
    /// </summary>
    public StoreProduct? GetProductFromSku(string productName) => storeController?.WithID(productName);

    // ---- the store's answers ----

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        // Both fields are set before the event, so a listener already finds isStoreReady true.
        storeController = controller;
        extensionProvider = extensions;
        Events.iapInitialize?.Invoke(true);
    }

    public void OnInitializeFailed(string error)
    {
        Debug.Log("Store failed to start: " + error);
        Events.iapInitialize?.Invoke(false);
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        // Listeners run inside this call, before Complete is returned, so a reward they give is in
        // place when the store hears that the purchase is done.
        ProcessPurchaseRewards(product.definition.id);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => OnPurchaseFailure(reason.ToString());

    /// <summary>
    /// The event carries null when no catalogue entry has this name, so listeners must check for
    /// it.
    /// </summary>
    public void ProcessPurchaseRewards(string productName) => Events.purchaseSuccessful?.Invoke(GetProductInfoByName(productName));

    public void OnPurchaseFailure(string reason) => Events.purchaseFailed?.Invoke(reason);

    /// <summary>
    /// Only the name is passed on, so listeners receive the catalogue's entry and not the object
    /// given here.
    /// </summary>
    public void OnSandboxPurchaseSuccess(ProductInfo productInfo) => ProcessPurchaseRewards(productInfo.productName);

    public void OnSandboxPurchaseFailure() => OnPurchaseFailure("Sandbox Purchase Failure");
}

using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Services.Iap.Sandbox;

/// <summary>
/// A store that sells nothing for real: buying asks for confirmation in a dialog drawn by the game
/// (Buy, or Cancel, which fails the purchase as the player cancelling), and every purchase is written
/// to a ledger so that a restore delivers the owned non-consumables again.
/// </summary>
public sealed class SandboxStoreService : IStoreService, IStoreController, IStoreExtensions
{
    private readonly World world;
    private readonly IPurchaseLedger ledger;
    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private IStoreListener? listener;
    private bool followsLanguage;

    public SandboxStoreService(World world, IPurchaseLedger ledger, SandboxStoreSettings? settings = null)
    {
        this.world = world;
        this.ledger = ledger;
        this.settings = settings ?? new SandboxStoreSettings();
    }

    public SandboxStoreSettings settings { get; }

    /// <summary>The confirmation on screen, if any.</summary>
    public SandboxStoreDialog? dialog { get; private set; }

    public void Initialize(IReadOnlyList<StoreProductDefinition> definitions, IStoreListener storeListener)
    {
        listener = storeListener;
        products.Clear();
        foreach (var definition in definitions)
        {
            var item = FindItem(definition.id);

            // A product the shelf does not list cannot be bought, as with a store that does not know the id.
            products[definition.id] = new StoreProduct(definition, Metadata(definition, item), availableToPurchase: item is not null);
        }

        // A real store answers in the device's language; this one follows the game's, as it is loaded or changed.
        if (!followsLanguage)
        {
            followsLanguage = true;
            LocalizationManager.OnLocalizationInitializedEvent += (_, _) => Relabel();
            LocalizationManager.OnLanguageChangedEvent += _ => Relabel();
        }

        world.After(settings.initializeDelaySeconds, () => storeListener.OnInitialized(this, this), realtime: true);
    }

    private static StoreProductMetadata Metadata(StoreProductDefinition definition, SandboxStoreItem? item) =>
        item is null
            ? new StoreProductMetadata("", definition.id, "")
            : new StoreProductMetadata(item.price, Texts.Get(item.titleTag, item.title), Texts.Get(item.descriptionTag, item.description));

    private void Relabel()
    {
        foreach (var (id, product) in products.ToArray())
        {
            products[id] = new StoreProduct(product.definition, Metadata(product.definition, FindItem(id)), product.availableToPurchase);
        }
    }

    public StoreProduct? WithID(string id) => products.GetValueOrDefault(id);

    public void InitiatePurchase(StoreProduct product)
    {
        if (listener is null)
        {
            return;
        }

        if (dialog is not null)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        dialog = SandboxStoreDialog.Show(world, product, confirmed => Finish(product, confirmed));
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
    }

    public void RestoreTransactions(Action<bool> onRestored)
    {
        var restored = 0;
        foreach (var id in ledger.PurchasedProductIds())
        {
            if (products.TryGetValue(id, out var product) && product.definition.type == StoreProductType.NonConsumable)
            {
                listener?.ProcessPurchase(product);
                restored++;
            }
        }

        // Nothing owned to give back counts as a restore that did not happen.
        onRestored(restored > 0);
    }

    private void Finish(StoreProduct product, bool confirmed)
    {
        dialog = null;
        if (listener is null)
        {
            return;
        }

        if (!confirmed)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            return;
        }

        ledger.Record("sandbox-" + Guid.NewGuid().ToString("N"), product.definition.id, world.services.clock.UtcNow);
        if (listener.ProcessPurchase(product) == PurchaseProcessingResult.Complete)
        {
            ConfirmPendingPurchase(product);
        }
    }

    private SandboxStoreItem? FindItem(string id)
    {
        foreach (var item in settings.items)
        {
            if (item.productId == id)
            {
                return item;
            }
        }

        return null;
    }
}

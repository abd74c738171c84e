namespace Hexfill.Game.Platform;

public interface IStoreController
{
    /// <summary>The product with the identifier, or null when the store does not know it.</summary>
    StoreProduct? WithID(string id);

    void InitiatePurchase(StoreProduct product);

    /// <summary>Tells the store the purchase has been granted, so it is not delivered again.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

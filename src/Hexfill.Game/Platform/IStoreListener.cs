/*
 * Receives the store's answers: a successful start hands over the controller and extensions, and
 * ProcessPurchase returns its verdict on the delivered product.
 */
namespace Hexfill.Game.Platform;

public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(string error);

    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

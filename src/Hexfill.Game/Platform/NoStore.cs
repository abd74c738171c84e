namespace Hexfill.Game.Platform;

/// <summary>No store on this machine: starting it fails, so purchases do nothing.</summary>
public sealed class NoStore : IStoreService
{
    public static readonly NoStore Instance = new();

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) =>
        listener.OnInitializeFailed(nameof(PurchaseFailureReason.PurchasingUnavailable));
}

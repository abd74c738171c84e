namespace Hexfill.Game.Platform;

/// <summary>The store purchasing service. It answers through the listener, on the main thread.</summary>
public interface IStoreService
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);
}

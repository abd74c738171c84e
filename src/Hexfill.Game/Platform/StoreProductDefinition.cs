namespace Hexfill.Game.Platform;

/// <summary>A product registered with the store: its identifier, type and the id it has in each store.</summary>
public sealed record StoreProductDefinition(string id, StoreProductType type, IReadOnlyDictionary<string, string> storeIds);

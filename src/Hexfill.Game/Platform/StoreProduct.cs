namespace Hexfill.Game.Platform;

/// <summary>A product as the started store knows it, with the texts the store shows for it.</summary>
public sealed class StoreProduct(StoreProductDefinition definition, StoreProductMetadata metadata, bool availableToPurchase)
{
    public StoreProductDefinition definition { get; } = definition;

    public StoreProductMetadata metadata { get; } = metadata;

    public bool availableToPurchase { get; } = availableToPurchase;
}

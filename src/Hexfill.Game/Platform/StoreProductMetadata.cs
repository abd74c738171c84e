namespace Hexfill.Game.Platform;

/// <summary>The store's own texts for a product, in the player's language and currency.</summary>
public sealed record StoreProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription);

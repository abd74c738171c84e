namespace Hexfill.Game.Platform;

/// <summary>Where the sandbox store keeps the purchases made, so a restore can deliver them again.</summary>
public interface IPurchaseLedger
{
    void Record(string transactionId, string productId, DateTime atUtc);

    /// <summary>The product ids of every recorded purchase, oldest first, each once.</summary>
    IReadOnlyList<string> PurchasedProductIds();
}

/*
 * Appends each purchase to a list and works out the distinct product ids when asked.
 */
namespace Hexfill.Game.Platform;

/// <summary>Purchases kept for the life of the object.</summary>
public sealed class MemoryPurchaseLedger : IPurchaseLedger
{
    private readonly List<(string transactionId, string productId, DateTime at)> rows = [];

    public int Count => rows.Count;

    public void Record(string transactionId, string productId, DateTime atUtc) => rows.Add((transactionId, productId, atUtc));

    public IReadOnlyList<string> PurchasedProductIds()
    {
        var ids = new List<string>();
        foreach (var row in rows)
        {
            // Rows stay in recording order, so keeping first sightings gives oldest first: A, B, A
            // yields A, B.
            if (!ids.Contains(row.productId))
            {
                ids.Add(row.productId);
            }
        }

        return ids;
    }
}

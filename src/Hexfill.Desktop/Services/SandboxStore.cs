/*
 * Keeps sandbox purchases as rows in SQLite and reads them back as product ids. Recording, listing
 * and counting first go through Connection(), which borrows the key-value store's current
 * connection and makes sure the table exists on it. Without a usable connection, recording logs a
 * warning and drops the purchase, while the reads return an empty result.
 */
using System.Globalization;
using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;
using Hexfill.Game.Services.Iap.Sandbox;

namespace Hexfill.Desktop.Services;

/// <summary>
/// The sandbox store's purchases in the table store_purchases of the game's database, so a restore in
/// a later run delivers the non-consumables bought before.
/// </summary>
public sealed class SandboxStore : IPurchaseLedger
{
    public const string Schema =
        "CREATE TABLE IF NOT EXISTS store_purchases (transaction_id TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, at TEXT NOT NULL)";

    private readonly SqliteKeyValueStore store;
    private readonly ILog log;
    /// <summary>
    /// The connection on which the schema last ran successfully; null until then.
    /// </summary>
    private SqliteDatabase? prepared;

    public SandboxStore(SqliteKeyValueStore store, ILog log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>The sandbox store service over this table, with the shelf from "SandboxStoreSettings".</summary>
    public static SandboxStoreService CreateService(World world, SqliteKeyValueStore store, ILog log) =>
        new(world, new SandboxStore(store, log), world.services.resources.Load<SandboxStoreSettings>("SandboxStoreSettings"));

    public void Record(string transactionId, string productId, DateTime atUtc)
    {
        if (Connection() is not { } connection)
        {
            log.Warn("Sandbox store: the purchase of \"" + productId + "\" could not be kept (no database).");
            return;
        }

        try
        {
            using var insert = connection.Prepare("INSERT INTO store_purchases (transaction_id, product_id, at) VALUES ($id, $product, $at)");
            // IsoUtc labels the time as UTC without converting it, so the caller must pass UTC: a
            // local 14:00 would be stored as 14:00Z.
            insert.Bind("$id", transactionId)
                .Bind("$product", productId)
                .Bind("$at", SqliteAnalytics.IsoUtc(atUtc))
                .Run();
        }
        catch (DatabaseException e)
        {
            log.Warn("Sandbox store: the purchase of \"" + productId + "\" could not be kept (" + e.Message + ").");
        }
    }

    public IReadOnlyList<string> PurchasedProductIds()
    {
        var ids = new List<string>();
        if (Connection() is not { } connection)
        {
            return ids;
        }

        try
        {
            // Grouping lists a product once however often it was bought, and the lowest rowid
            // orders products by first purchase: rows A, B, A give A, B.
            using var reader = connection.Prepare("SELECT product_id, MIN(rowid) AS first FROM store_purchases GROUP BY product_id ORDER BY first");
            while (reader.Read())
            {
                ids.Add(reader.GetString(0));
            }
        }
        catch (DatabaseException e)
        {
            // Ids read before the failure are still returned, so the list may be partial.
            log.Warn("Sandbox store: purchases could not be read (" + e.Message + ").");
        }

        return ids;
    }

    /// <summary>The number of purchases kept (every row).</summary>
    public int Count()
    {
        if (Connection() is not { } connection)
        {
            // Zero can mean no database as well as no purchases.
            return 0;
        }

        return Convert.ToInt32(connection.Scalar("SELECT COUNT(*) FROM store_purchases"), CultureInfo.InvariantCulture);
    }

    private SqliteDatabase? Connection()
    {
        var connection = store.connection;
        if (connection is null)
        {
            return null;
        }

        // A connection other than the remembered one gets the schema again, as it may lack the
        // table. It is remembered only after success, so a failed attempt is repeated on the next
        // call.
        if (prepared != connection)
        {
            if (!store.ExecuteSchema(Schema))
            {
                return null;
            }

            prepared = connection;
        }

        return connection;
    }
}

/*
 * Records purchases through one SandboxStore, then reads them through a second one over a reopened
 * database in the same folder.
 */
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Services;

public sealed class SandboxStoreTests
{
    [Fact]
    public void Purchases_survive_a_restart_and_are_listed_once_per_product()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var at = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        // The block closes the first store before the second opens, so what is read later must
        // have come from disk.
        using (var store = SqliteKeyValueStore.OpenInFolder(folder.path, log))
        {
            var purchases = new SandboxStore(store, log);
            purchases.Record("t1", "remove_ads", at);
            purchases.Record("t2", "gems_small", at);
            purchases.Record("t3", "gems_small", at.AddMinutes(1));
        }

        using (var store = SqliteKeyValueStore.OpenInFolder(folder.path, log))
        {
            var purchases = new SandboxStore(store, log);
            // Three transactions cover two products: gems_small was bought twice, so it is listed
            // once but counted twice.
            Assert.Equal(["remove_ads", "gems_small"], purchases.PurchasedProductIds());
            Assert.Equal(3, purchases.Count());
            Assert.Equal("2026-12-23T10:00:00.000Z", store.connection!.Scalar("SELECT at FROM store_purchases WHERE transaction_id = 't1'"));
        }

        // The log is shared by both openings, so a failure reported in either one shows up here.
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not", StringComparison.Ordinal));
    }
}

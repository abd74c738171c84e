using Hexfill.Desktop.Storage;

namespace Hexfill.Benchmarks;

/// <summary>A settings database with its rounds table in a folder of its own, removed when disposed.</summary>
internal sealed class BenchRoundsFile : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hexfill-bench-" + Guid.NewGuid().ToString("N"));

    public BenchRoundsFile()
    {
        Directory.CreateDirectory(folder);
        store = SqliteKeyValueStore.OpenInFolder(folder, new BenchLog());
        rounds = new SqliteRoundRecords(store, new BenchLog());
    }

    public SqliteKeyValueStore store { get; }

    public SqliteRoundRecords rounds { get; }

    public void Dispose()
    {
        rounds.Dispose();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

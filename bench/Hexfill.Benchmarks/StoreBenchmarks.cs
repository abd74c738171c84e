using BenchmarkDotNet.Attributes;
using Hexfill.Desktop.Storage;
using Hexfill.Game.Player;

namespace Hexfill.Benchmarks;

/// <summary>
/// One stored setting written to the real database file (WAL, committed per write) and read back from
/// memory. A write happens on button presses and at game over, never per frame, but must stay far
/// below a frame's budget.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "";
    private SqliteKeyValueStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "hexfill-bench-" + Guid.NewGuid().ToString("N"));
        store = SqliteKeyValueStore.OpenInFolder(folder, new BenchLog());
        store.SetString(Prefs.PREF_NEWS_CODES, "A1,B2,C3");
        store.SetInt(StoredKeys.CurrentBalance, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt(StoredKeys.CurrentBalance, ++counter);

    [Benchmark]
    public void SetString() => store.SetString(Prefs.PREF_NEWS_CODES, (counter++ & 1) == 0 ? "A1,B2,C3" : "A1,B2,C3,D4");

    [Benchmark]
    public int GetInt() => store.GetInt(StoredKeys.CurrentBalance);
}

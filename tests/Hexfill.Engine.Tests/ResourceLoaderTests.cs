/*
 * Runs FileResourceLoader against JSON files in a temporary folder and checks parsing, failure and
 * caching. Loader writes a file below "settings" and returns a loader over the folder, and the log
 * collects what that loader reports. A failed load gives null and a log line rather than an
 * exception, and the outcome of a load is kept, whether it is a record or a failure.
 */
namespace Hexfill.Engine.Tests;

public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("hexfill-assets-").FullName;
    private readonly TestWorld.Lines log = new();

    public enum Speed
    {
        Slow = 0,
        Fast = 1,
    }

    public sealed class Record
    {
        public int count;
        public Speed speed;
        public Color tint;
        /// <summary>
        /// No JSON here sets this field, so finding "default" after a load shows that absent fields
        /// keep their initial value.
        /// </summary>
        public string label = "default";
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private FileResourceLoader Loader(string name, string json)
    {
        // A name may contain slashes: "Game/Settings" becomes settings/Game/Settings.json, which
        // is why the directories in between are created too.
        var path = Path.Combine(root, "settings", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return new FileResourceLoader(root, log);
    }

    [Theory]
    [InlineData("""{ "count": 3, "speed": "Fast", "tint": "#FF000080" }""", 3, Speed.Fast, 0.502f)]
    [InlineData("""{ "count": "4", "speed": 1, "tint": "00FF00", }""", 4, Speed.Fast, 1f)] // numbers as text, enum as number, trailing comma
    [InlineData("{ // authored comment\n \"speed\": \"Slow\" }", 0, Speed.Slow, 0f)]
    public void Records_read_fields_enums_and_colours(string json, int count, Speed speed, float alpha)
    {
        var record = Loader("Game/Settings", json).Load<Record>("Game/Settings");

        Assert.NotNull(record);
        Assert.Equal(count, record.count);
        Assert.Equal(speed, record.speed);
        // Hex 80 is 128, and 128 / 255 is about 0.502. Six digits without alpha give 1, and an
        // absent tint stays at the default colour with alpha 0.
        Assert.Equal(alpha, record.tint.a, 3);
        Assert.Equal("default", record.label);
        Assert.Empty(log.lines);
    }

    [Theory]
    [InlineData("""{ "count": "many" }""")]
    [InlineData("""{ "tint": "#12345" }""")]
    [InlineData("""{ "tint": { "r": 1 } }""")]
    [InlineData("""{ "speed": "Sideways" }""")]
    [InlineData("not json")]
    [InlineData("null")]
    public void A_malformed_record_is_null_with_one_log_line(string json)
    {
        var loader = Loader("Broken", json);

        Assert.Null(loader.Load<Record>("Broken"));
        // The second request must be answered from the remembered failure; parsing again would log
        // a second line.
        Assert.Null(loader.Load<Record>("Broken"));
        Assert.Single(log.lines);
        Assert.Contains("\"Broken\" is malformed", log.lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_record_is_null_and_a_loaded_one_is_read_once()
    {
        var loader = Loader("Present", """{ "count": 1 }""");
        Assert.Null(loader.Load<Record>("Absent"));
        Assert.Contains("\"Absent\" not found", log.lines[0], StringComparison.Ordinal);

        var first = loader.Load<Record>("Present");
        // Changes the file behind the loader's back, so that getting the same instance again
        // proves it was not reread.
        File.WriteAllText(Path.Combine(root, "settings", "Present.json"), """{ "count": 2 }""");
        Assert.Same(first, loader.Load<Record>("Present"));
    }

    [Fact]
    public async Task Threads_asking_for_one_record_at_once_share_a_single_read()
    {
        var path = Path.Combine(root, "settings", "Shared.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "not json");
        var reads = 0;
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Replaces the JSON parser with one that counts its calls, blocks and then fails, which
        // makes the overlap of the threads controllable.
        var loader = new FileResourceLoader(root, log, records: (Type type, string json, out object? record) =>
        {
            Interlocked.Increment(ref reads);
            inside.Set();
            // Holds the first read open until the other threads have asked too.
            release.Wait(TimeSpan.FromSeconds(5));
            record = null;
            return false;
        });

        var first = Task.Run(() => loader.Load<Record>("Shared"));
        // Goes on only once the first load is inside the parser, so the others arrive while its
        // result is still pending.
        Assert.True(inside.Wait(TimeSpan.FromSeconds(5)));
        var others = Enumerable.Range(0, 4).Select(_ => Task.Run(() => loader.Load<Record>("Shared"))).ToArray();
        Thread.Sleep(100); // long enough for the others to reach the cache while the first read is held
        release.Set();
        var results = await Task.WhenAll([first, .. others]).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.All(results, Assert.Null);
        // Five requests led to one parse, and its failure was logged once, not once per waiting
        // thread.
        Assert.Equal(1, reads);
        Assert.Single(log.lines);
    }
}

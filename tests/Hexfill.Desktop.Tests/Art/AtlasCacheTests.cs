using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Art;

/// <summary>The atlases kept on disk: bounded to those last used, and written beside other writers safely.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    private string Cache => temp.File("cache");

    private string Stem(string name) => Path.Combine(Cache, "atlas-" + name);

    // "NAME:AGE:BYTES" is a whole atlas (NAME.rgba of BYTES bytes and an empty NAME.json) written AGE
    // minutes ago; "NAME.EXT:AGE:BYTES" is one file.
    private void Lay(string files)
    {
        Directory.CreateDirectory(Cache);
        foreach (var spec in files.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = spec.Split(':');
            var (age, bytes) = (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
            var names = parts[0].Contains('.', StringComparison.Ordinal) ? [parts[0]] : new[] { parts[0] + ".rgba", parts[0] + ".json" };
            foreach (var name in names)
            {
                var file = Stem(name);
                File.WriteAllBytes(file, new byte[name.EndsWith(".json", StringComparison.Ordinal) ? 0 : bytes]);
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-age));
            }
        }
    }

    private string Left() =>
        string.Join(' ', Directory.GetFiles(Cache).Select(f => Path.GetFileName(f)["atlas-".Length..]).Order(StringComparer.Ordinal));

    // (files, stems kept whatever their time, most atlases, most bytes, the files left)
    public static TheoryData<string, string, int, long, string> Budgets => new()
    {
        // Within the budget nothing goes, and files that are no atlas's are not the pruning's.
        { "a:3:10 b:1:10 b.rgba.1-0123.tmp:9:10", "b", 2, 20, "a.json a.rgba b.json b.rgba b.rgba.1-0123.tmp" },

        // Over by count: the longest unused goes.
        { "a:3:10 b:2:10 c:1:10", "c", 2, 100, "b.json b.rgba c.json c.rgba" },

        // Over by bytes: from the first that does not fit, every older one goes, however small.
        { "a:3:5 b:2:40 c:1:10", "c", 12, 45, "c.json c.rgba" },
        { "a:3:10 b:2:30 c:1:10", "c", 12, 45, "b.json b.rgba c.json c.rgba" },

        // The atlas in use stays however long unused it looks, and the next longest unused goes instead.
        { "a:5:10 b:3:10 c:2:10 d:1:10", "a d", 3, 100, "a.json a.rgba c.json c.rgba d.json d.rgba" },

        // A read touches the index only: a pair's time is its newer file's.
        { "a.rgba:9:10 a.json:0:0 b:1:10 c:2:10", "c", 2, 100, "a.json a.rgba c.json c.rgba" },

        // A lone half is never read and goes; a fresh one may be another copy's between its renames, and
        // an image file of an earlier build goes once it is old.
        { "a.json:5:0 b.rgba:5:10 c.rgba:0:10 e.png:5:3 f.png:0:3 d:1:10", "d", 12, 100, "c.rgba d.json d.rgba f.png" },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Pruning_keeps_the_atlases_last_used_within_the_budget(string files, string kept, int maxPairs, long maxBytes, string left)
    {
        Lay(files);

        AtlasCache.Prune(Cache, [.. kept.Split(' ').Select(Stem)], maxBytes, maxPairs);

        Assert.Equal(left, Left());
    }

    [SqliteKeyValueStoreTests.MountFact]
    public void A_file_that_cannot_be_removed_is_passed_by_and_the_rest_are_pruned()
    {
        Lay("a:5:10 b:3:10 c:1:10");

        // A file something is mounted over cannot be removed, even by root.
        var blocker = temp.File("blocker");
        File.WriteAllText(blocker, "");
        Assert.Equal(0, SqliteKeyValueStoreTests.Run("mount", "--bind", blocker, Stem("a.json")));
        try
        {
            AtlasCache.Prune(Cache, [Stem("c")], 100, 1);

            Assert.Equal("a.json c.json c.rgba", Left());
        }
        finally
        {
            SqliteKeyValueStoreTests.Run("umount", Stem("a.json"));
        }
    }

    private static AtlasImage Tiny(float scale) =>
        new(2, 2, new byte[16], new Dictionary<string, AtlasRegion> { [AtlasImage.WhiteRegion] = new(0, 0, 1, 1, 1, 1) }, scale, fromCache: false);

    [Fact]
    public void A_read_counts_as_a_use_and_a_write_keeps_the_dozen_atlases_last_used()
    {
        var scales = Enumerable.Range(1, AtlasCache.MaxPairs + 1).Select(i => i / 16f).ToArray();
        for (var i = 0; i < AtlasCache.MaxPairs; i++)
        {
            AtlasCache.Save(Cache, scales[i], "key", Tiny(scales[i]), log);
            foreach (var file in Directory.GetFiles(Cache, Path.GetFileNameWithoutExtension(AtlasCache.PixelFile(Cache, scales[i])) + ".*"))
            {
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-20 + i));
            }
        }

        // The oldest is read again (a resize back to that size), so the next oldest is the one that goes.
        Assert.True(AtlasCache.TryLoad(Cache, scales[0], "key", out _));
        AtlasCache.Save(Cache, scales[^1], "key", Tiny(scales[^1]), log);

        var gone = scales.Where(s => !File.Exists(AtlasCache.PixelFile(Cache, s))).ToArray();
        Assert.Equal([scales[1]], gone);
        Assert.Equal(AtlasCache.MaxPairs, Directory.GetFiles(Cache, "*.json").Length);
        Assert.True(AtlasCache.TryLoad(Cache, scales[0], "key", out _));
        Assert.True(AtlasCache.TryLoad(Cache, scales[^1], "key", out _));
    }

    [Fact]
    public void A_write_beside_another_writers_temporary_file_of_the_same_atlas_leaves_it_alone()
    {
        // Another copy of the game is writing this atlas: its temporary file is open and locked.
        Directory.CreateDirectory(Cache);
        var theirs = AtlasCache.PixelFile(Cache, 0.5f) + ".tmp";
        using (var writing = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            writing.Write(new byte[8]);
            AtlasCache.Save(Cache, "key", Tiny(0.5f), log);

            Assert.True(File.Exists(theirs));
            Assert.DoesNotContain(log.Lines, l => l.Contains("could not be cached", StringComparison.Ordinal));
        }

        Assert.True(AtlasCache.TryLoad(Cache, 0.5f, "key", out var read));
        Assert.Equal(new byte[16], read.Pixels);
    }
}

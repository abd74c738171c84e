/*
 * Runs ClipCache.Keep against a temporary folder and checks what comes back: a clip with a source,
 * streamed from the kept file, or one whose samples sit in memory when the file could not be
 * written. Tests go through the Keep helper, whose maker counts its calls in a shared field, so
 * the count tells a cache hit from a remake. Samples are compared with a freshly generated tone,
 * and the log and leftover .tmp files are checked beside them. Helpers at the end damage the kept
 * file in place.
 */
using Hexfill.Desktop.Audio;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine.Ports;
using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Desktop.Tests.Audio;

/// <summary>The music kept in the cache: made once, read from the file after, and never played from a bad file.</summary>
public sealed class ClipCacheTests : IDisposable
{
    private const string Name = "Tune";
    private const string Version = "v1";

    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Counts calls of Make across one test; xunit builds a new instance per test, so it starts at
    /// zero each time.
    /// </summary>
    private int made;

    public void Dispose() => temp.Dispose();

    private string Folder => temp.File("cache");

    private string KeptFile => ClipCache.FileFor(Folder, Name);

    // Two seconds of a falling tone: no two chunks alike, so a chunk out of place shows.
    private static AudioClip Tune(float seconds = 2f)
    {
        // At the default two seconds this is 44100 samples, or 88200 bytes once stored as 16-bit
        // PCM.
        var samples = new float[(int)(seconds * 22050)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * (0.2f - (i * 1e-6f)));
        }

        return new AudioClip(Name, samples, 22050);
    }

    private AudioClip Make()
    {
        // Interlocked because the parallel test can run several makers at once, where a plain
        // increment could lose a count.
        Interlocked.Increment(ref made);
        return Tune();
    }

    private AudioClip Keep(string version = Version, Func<string, long>? freeSpace = null) =>
        ClipCache.Keep(Folder, Name, version, Make, log, freeSpace);

    private static byte[] Pcm(AudioClip clip)
    {
        // Two bytes per sample, read from the start. This works for a file-backed clip too, whose
        // pcm16 array is empty.
        var bytes = new byte[clip.sampleCount * 2];
        Assert.True(clip.ReadPcm16(0, bytes));
        return bytes;
    }

    /// <summary>
    /// The folder may not exist yet, as when the cache refused to write, and GetFiles would throw
    /// on it; that counts as no leftovers.
    /// </summary>
    private string[] Leftovers() => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.tmp") : [];

    [Fact]
    public void The_clip_is_made_once_then_read_from_the_file_and_holds_no_samples_of_its_own()
    {
        var first = Keep();
        var second = Keep();

        Assert.Equal(1, made);
        foreach (var clip in new[] { first, second })
        {
            Assert.NotNull(clip.source);
            Assert.Empty(clip.pcm16);
            Assert.Equal(Name, clip.name);
            Assert.Equal(22050, clip.frequency);
            Assert.Equal(Tune().pcm16, Pcm(clip));
        }

        Assert.Empty(Leftovers());
        // Single also proves that the second Keep, served from the file, logged nothing.
        Assert.Contains("made in", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case is a delegate because the file does not exist when this list is built; lengths are
    /// read only when the damage is done.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "cut short", f => Truncate(f, new FileInfo(f).Length - 1000) },
        { "only its header", f => Truncate(f, 30) },
        { "empty", f => Truncate(f, 0) },
        { "one sample changed", f => Poke(f, new FileInfo(f).Length / 2) },
        { "its mark changed", f => Poke(f, 2) },
        { "its length field changed", f => Poke(f, 13) },
        { "a byte added", f => File.AppendAllText(f, "x") },
        { "some other file", f => File.WriteAllText(f, "RIFF....WAVEfmt not ours at all") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_made_again_never_played(string what, Action<string> damage)
    {
        Keep();
        damage(KeptFile);

        var clip = Keep();

        // One call made the file and one replaced it; the case name is the failure message, so a
        // failing row can be told apart.
        Assert.True(made == 2, what);
        Assert.Equal(Tune().pcm16, Pcm(clip));
        Assert.Empty(Leftovers());

        // And the file is whole again for the next start.
        Assert.Equal(Tune().pcm16, Pcm(Keep()));
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_file_of_another_version_of_the_track_is_made_again()
    {
        // The file path depends on the name and not on the version, so v2 replaces v1's file. The
        // third call finds v2 there, which keeps the count at 2.
        Keep("v1");
        Keep("v2");
        Keep("v2");

        Assert.Equal(2, made);
    }

    [Fact]
    public void Where_the_cache_cannot_be_written_the_clip_plays_from_memory_with_one_log_line()
    {
        // A file where the folder should be.
        File.WriteAllText(Folder, "in the way");
        var clip = Keep();
        Assert.Null(clip.source);
        Assert.Equal(Tune().pcm16, clip.pcm16);
        Assert.Contains("could not be cached", Assert.Single(log.Lines), StringComparison.Ordinal);
        // The blocking file must go before the second half, or that would fail for the same reason
        // and not for lack of room.
        File.Delete(Folder);

        // Too little room left: the settings database needs it more.
        clip = Keep(freeSpace: _ => 1 << 20);
        // The reported 1 MiB free would hold the 88200-byte clip many times over, so the refusal
        // comes from a reserve the cache leaves on the disk, not from the clip's size.
        Assert.Null(clip.source);
        Assert.Contains("is not cached", log.Lines[^1], StringComparison.Ordinal);
        Assert.False(File.Exists(KeptFile));
        Assert.Empty(Leftovers());
    }

    [SqliteKeyValueStoreTests.MountFact]
    public void A_full_or_read_only_disk_leaves_no_file_and_the_clip_plays_from_memory()
    {
        var disk = temp.File("small-disk");
        Directory.CreateDirectory(disk);
        // Thirty seconds make 661500 samples, or 1323000 bytes, more than the 1048576 bytes of the
        // mount, so the first pass runs out of space midway. The second pass fails because the
        // mount is read-only.
        foreach (var options in new[] { "size=1m", "size=1m,ro" })
        {
            Assert.Equal(0, SqliteKeyValueStoreTests.Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", disk));
            try
            {
                // Told there is room, the write itself meets the full (or read-only) disk.
                var clip = ClipCache.Keep(disk, Name, Version, () => Tune(30f), log, _ => long.MaxValue);
                Assert.Null(clip.source);
                Assert.Equal(30 * 22050, clip.sampleCount);
                Assert.Contains("could not be cached", log.Lines[^1], StringComparison.Ordinal);
                Assert.Empty(Directory.GetFiles(disk));
            }
            finally
            {
                // Unmounted even when an assertion fails: the next pass mounts on the same folder,
                // and the temporary folder could not be removed with a mount inside it.
                SqliteKeyValueStoreTests.Run("umount", disk);
            }
        }
    }

    [Fact]
    public void A_start_removes_what_a_killed_writer_left_and_leaves_a_live_writers_file()
    {
        Directory.CreateDirectory(Folder);
        var gone = CacheFileTests.Exited();
        // Temporary names carry the writer's process id and a suffix after the kept file's name;
        // the cleanup tells dead writers from live ones by that id.
        var dead = $"{KeptFile}.{gone}-0123.tmp";
        var old = $"{KeptFile}.1-4567.tmp";
        var live = $"{KeptFile}.1-89ab.tmp";
        foreach (var f in new[] { dead, old, live })
        {
            File.WriteAllText(f, "half");
        }

        // Process 1 is always running; a file of its that is long untouched is no write in progress.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-5));

        Keep();

        Assert.Equal([live], Leftovers());
    }

    [Fact]
    public void Copies_starting_together_each_get_the_whole_clip_and_leave_one_file()
    {
        var clips = new AudioClip[4];
        // How often the clip was made is not asserted, as several callers may find no file and
        // each make it.
        Parallel.For(0, clips.Length, i => clips[i] = Keep());

        foreach (var clip in clips)
        {
            Assert.Equal(Tune().pcm16, Pcm(clip));
        }

        Assert.Equal([KeptFile], Directory.GetFiles(Folder));
        Assert.Equal(Tune().pcm16, Pcm(Keep()));
    }

    [Fact]
    public void Streamed_chunks_are_the_composed_track_round_the_loop_point()
    {
        AudioClip? composed = null;
        var kept = ClipCache.Keep(Folder, MusicTrack.Name, MusicTrack.Version, () => composed = MusicTrack.Compose(), log);
        // Set only inside the maker, so this proves the track was composed in this call and gives
        // the reference the streamed bytes are held against.
        Assert.NotNull(composed);
        Assert.NotNull(kept.source);
        var pcm = composed.pcm16;

        // A loop and a half, a quarter second at a time; the last chunk before the loop point is a short one.
        var chunks = new ClipChunks(kept, loop: true);
        // 11024 bytes are 5512 samples. The next assertion guards the test itself: were the track
        // a whole number of chunks, no short chunk would occur at the loop point.
        var chunk = new byte[11024];
        Assert.NotEqual(0, pcm.Length % chunk.Length);
        var heard = new MemoryStream();
        while (heard.Length < pcm.Length * 3L / 2)
        {
            var n = chunks.Next(chunk);
            Assert.True(n > 0);
            heard.Write(chunk, 0, n);
        }

        var bytes = heard.ToArray();
        Assert.Equal(pcm, bytes[..pcm.Length]);
        // What was heard beyond one full length must equal the track's beginning, with no gap or
        // repeated bytes at the seam.
        Assert.Equal(pcm[..(bytes.Length - pcm.Length)], bytes[pcm.Length..]);

        // Not looped, it ends; with its file gone from under it, it says so rather than playing anything.
        var once = new ClipChunks(kept, loop: false);
        var total = 0L;
        for (var n = once.Next(chunk); n > 0; n = once.Next(chunk))
        {
            total += n;
        }

        Assert.Equal(pcm.Length, total);
        ((IDisposable)kept.source).Dispose();
        // Next has three kinds of result: a positive byte count, 0 at the end of an unlooped clip,
        // and -1 when the source can no longer be read.
        Assert.Equal(-1, new ClipChunks(kept, loop: true).Next(chunk));
    }

    private static void Truncate(string file, long length)
    {
        using var f = new FileStream(file, FileMode.Open);
        f.SetLength(length);
    }

    private static void Poke(string file, long at)
    {
        using var f = new FileStream(file, FileMode.Open);
        f.Position = at;
        // ReadByte moves the position on, so it is set back before writing. XOR with a non-zero
        // value changes the byte whatever it was, so the damage is certain.
        var b = f.ReadByte();
        f.Position = at;
        f.WriteByte((byte)(b ^ 0x5A));
    }
}

/*
 * Checks on Unix which permission modes the data folder, the database and its side files have once
 * SqliteKeyValueStore has opened them. The tests that open a store prepare paths inside one
 * temporary folder, set starting modes, open the store and read the modes back from disk. Another
 * hands OwnerOnlyFiles.PrepareDatabase a file whose mode cannot change and reads the line it
 * returns. Where the platform does not fit, a test returns early and counts as passed without
 * asserting anything.
 */
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Hardening;

public sealed class FileModeTests : IDisposable
{
    /// <summary>
    /// Octal 0700. A folder needs the execute bit for its owner to reach the files in it.
    /// </summary>
    private const UnixFileMode OwnerAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Octal 0600, the mode expected of the database and its side files.
    /// </summary>
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Octal 0755, which is 0700 plus read and execute for group and others.
    /// </summary>
    private const UnixFileMode Open = OwnerAll | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// xUnit builds a new instance for each theory row and fact, so "data" in one case never meets
    /// "data" from another.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Expected folder modes by row: absent gives 0700, present without a database stays 0755,
    /// present with a database is narrowed from 0755 to 0700.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_data_folder_is_the_owners_alone_and_the_database_too(bool folderExists, bool databaseExists)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = temp.File("data");
        var db = Path.Combine(folder, SqliteKeyValueStore.FileName);

        // Made earlier with the usual modes, as the art cache or an older version of the game would.
        if (folderExists)
        {
            Directory.CreateDirectory(folder, Open);
            // The mode given to CreateDirectory is cut down by the process umask; setting it again
            // makes it exactly 0755, which the later comparison relies on.
            File.SetUnixFileMode(folder, Open);
        }

        if (databaseExists)
        {
            using (var old = new SqliteKeyValueStore(db, new RecordingLog()))
            {
                old.SetInt(Prefs.PREF_NB_GAMES, 3);
            }

            // Widened to 0644 after the first store is closed, so a final 0600 can only come from
            // the second opening.
            File.SetUnixFileMode(db, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        // Stays open until the method ends, because SQLite normally deletes the -wal file when the
        // last connection closes.
        using var store = new SqliteKeyValueStore(db, new RecordingLog());
        store.SetString(StoredKeys.GameProgressPrefix + "Classic", "{}");

        // A folder the game did not make keeps its mode, unless it holds the game's database already.
        Assert.Equal(folderExists && !databaseExists ? Open : OwnerAll, File.GetUnixFileMode(folder));
        foreach (var file in Directory.GetFiles(folder))
        {
            Assert.True(File.GetUnixFileMode(file) == OwnerReadWrite, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
        }

        // Without this the loop above could pass on the database alone, with no side file checked.
        Assert.Contains(Directory.GetFiles(folder), f => f.EndsWith("-wal", StringComparison.Ordinal));
        if (databaseExists)
        {
            Assert.Equal(3, store.GetInt(Prefs.PREF_NB_GAMES));
        }
    }

    [Fact]
    public void A_data_folder_of_someone_else_still_gets_a_private_database()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A folder we may write in but not change (here: the sticky, shared temp folder's own mode stays).
        var shared = temp.File("shared");
        Directory.CreateDirectory(shared);
        // Octal 1777, set separately because the umask would strip the write bits at creation.
        File.SetUnixFileMode(shared, Open | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit);
        var db = Path.Combine(shared, SqliteKeyValueStore.FileName);
        using (var store = new SqliteKeyValueStore(db, new RecordingLog()))
        {
            store.SetInt(StoredKeys.CurrentBalance, 42);
            Assert.True(store.isPersisting);
            Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(db));
        }

        // Opened again, with the database in it now: the shared folder keeps its mode and sticky bit.
        using (new SqliteKeyValueStore(db, new RecordingLog()))
        {
            Assert.Equal(Open | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit, File.GetUnixFileMode(shared));
        }
    }

    [Fact]
    public void Links_are_not_followed_to_change_a_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var elsewhere = temp.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        var realDb = Path.Combine(elsewhere, "kept.db");
        using (var old = new SqliteKeyValueStore(realDb, new RecordingLog()))
        {
            old.SetInt(StoredKeys.CurrentBalance, 777);
        }

        var notes = Path.Combine(elsewhere, "notes.txt");
        File.WriteAllText(notes, "someone's notes");
        var readable = OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Both targets start at 0644, so a mode change that went through a link would show up as a
        // difference below.
        File.SetUnixFileMode(realDb, readable);
        File.SetUnixFileMode(notes, readable);

        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, SqliteKeyValueStore.FileName);
        File.CreateSymbolicLink(db, realDb);
        // SQLite names its rollback journal after the database with "-journal" added, so this link
        // sits where a side file would be expected.
        File.CreateSymbolicLink(db + "-journal", notes);
        using (var store = new SqliteKeyValueStore(db, new RecordingLog()))
        {
            // Reading 777 proves the store really opened the database behind the link, so the
            // unchanged modes are not the result of a failed open.
            Assert.Equal(777, store.GetInt(StoredKeys.CurrentBalance));
        }

        Assert.Equal(readable, File.GetUnixFileMode(realDb));
        Assert.Equal(readable, File.GetUnixFileMode(notes));
        Assert.Equal("someone's notes", File.ReadAllText(notes));
    }

    [Fact]
    public void A_mode_that_cannot_be_narrowed_is_left_and_said_why()
    {
        // The kernel's process files refuse a change of mode even to root: the one file at hand that does.
        const string refusing = "/proc/self/status";
        if (!OperatingSystem.IsLinux() || !File.Exists(refusing))
        {
            return;
        }

        // The refusal must come back as text naming the path and the wanted mode; an exception
        // here would fail the test.
        var line = OwnerOnlyFiles.PrepareDatabase(refusing);
        Assert.NotNull(line);
        Assert.Contains(refusing, line, StringComparison.Ordinal);
        Assert.Contains("0600", line, StringComparison.Ordinal);
    }
}

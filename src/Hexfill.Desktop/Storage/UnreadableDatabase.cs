using System.Globalization;

namespace Hexfill.Desktop.Storage;

/// <summary>Telling a damaged database file from a busy one, and moving a damaged one out of the way.</summary>
internal static class UnreadableDatabase
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// The file itself is the problem: not a database, damaged, unreadable, or a prefs table of another
    /// layout. A busy or locked file is not: the other copy of the game is using it.
    /// </summary>
    public static bool IsUnreadable(Exception e) => e switch
    {
        InvalidDataException => true,
        DatabaseException s => IsUnreadable(s.resultCode),
        _ => false,
    };

    /// <summary>Whether an SQLite result code (primary or extended) says the file is no longer usable as it is.</summary>
    public static bool IsUnreadable(int resultCode) => (resultCode & 0xFF) is SqliteIoError or SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase;

    /// <summary>
    /// The file opened and what is in it is broken: no database at all, damaged pages, or a prefs table
    /// of another layout. Only such a file is moved aside; one that cannot be opened (no permission, a
    /// link to a drive that is not there, an input/output error) is left where it is.
    /// </summary>
    public static bool IsDamaged(Exception e) => e switch
    {
        InvalidDataException => true,
        DatabaseException s => (s.resultCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    /// <summary>Another program holds the file's lock: worth waiting for, and nothing is wrong with the file.</summary>
    public static bool IsBusy(Exception e) => e is DatabaseException s && (s.resultCode & 0xFF) is SqliteBusy or SqliteLocked;

    /// <summary>
    /// Renames the file to "name.corrupt-&lt;UTC time&gt;", with its -wal and -shm files beside it under the
    /// same new name so the set still opens together. Returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        Move(path, aside);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
        {
            if (Exists(path + suffix))
            {
                Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else if (File.Exists(from))
        {
            File.Move(from, to);
        }
    }
}

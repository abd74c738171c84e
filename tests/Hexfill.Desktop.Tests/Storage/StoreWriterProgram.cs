using System.Globalization;
using Hexfill.Desktop.Storage;

namespace Hexfill.Desktop.Tests.Storage;

/// <summary>
/// This test assembly run as a program ("dotnet Hexfill.Desktop.Tests.dll store-writer DB KEY COUNT"): it
/// counts KEY up COUNT times (0: until killed), printing each value once the store has accepted it, so
/// a parent test can kill it mid-write or run two of it side by side. "lock-holder DB" holds the file
/// locked (as another program might) until it is killed; "store-probe DB" opens the store as the game
/// does, prints what it read and why it could not, and writes a value.
/// </summary>
public static class StoreWriterProgram
{
    public const string Command = "store-writer";
    public const string LockHolder = "lock-holder";
    public const string Probe = "store-probe";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == LockHolder)
        {
            return HoldLock(args[1]);
        }

        if (args.Length == 2 && args[0] == Probe)
        {
            using var probed = new SqliteKeyValueStore(args[1], new ConsoleErrorLog());
            Console.Out.WriteLine($"best {probed.GetInt("bestScore")}");
            Console.Out.WriteLine($"problem {probed.startProblem}");
            probed.SetInt("bestScore", 980);
            return 0;
        }

        if (args.Length != 4 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} DB KEY COUNT");
            return 2;
        }

        var key = args[2];
        var count = int.Parse(args[3], CultureInfo.InvariantCulture);
        using var store = new SqliteKeyValueStore(args[1], new ConsoleErrorLog());
        var first = store.GetInt(key) + 1;
        for (var i = first; count == 0 || i < first + count; i++)
        {
            store.SetInt(key, i);
            store.SetString(key + "_text", i.ToString(CultureInfo.InvariantCulture));
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }

        return 0;
    }

    // An exclusive lock kept after the transaction: no other connection may read the file meanwhile.
    private static int HoldLock(string db)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET key = key WHERE 0; COMMIT; SELECT count(*) FROM prefs";
        command.ExecuteScalar();
        Console.Out.WriteLine("locked");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}

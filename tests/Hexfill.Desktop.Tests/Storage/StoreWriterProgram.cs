using System.Globalization;
using Hexfill.Desktop.Storage;

namespace Hexfill.Desktop.Tests.Storage;

/// <summary>
/// This test assembly run as a program ("dotnet Hexfill.Desktop.Tests.dll store-writer DB KEY COUNT"): it
/// counts KEY up COUNT times (0: until killed), printing each value once the store has accepted it, so
/// a parent test can kill it mid-write or run two of it side by side.
/// </summary>
public static class StoreWriterProgram
{
    public const string Command = "store-writer";

    public static int Main(string[] args)
    {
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
}

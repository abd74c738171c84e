using System.Buffers.Binary;
using System.Globalization;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// A -wal log beside the database that SQLite did not leave there for it (copied in from another
/// database, or left by something else) would be replayed into the player's file on the next open.
/// SQLite's own log keeps the database's page size in its header, and its index (-shm) keeps the
/// header's salts; a log whose header is no log, whose page size differs, or whose salts the index does
/// not carry is moved aside before the file is opened.
/// </summary>
internal static class StrayJournal
{
    private const int WalHeaderSize = 32;
    private const int IndexHeaderSize = 48;
    private const uint WalVersion = 3007000;

    /// <summary>
    /// Moves a -wal (and its -shm) that does not belong to <paramref name="databasePath"/> aside and says
    /// why; null when there is none or it belongs there. Only a real database file is looked at: a file
    /// that is no database is moved aside whole by the opener.
    /// </summary>
    public static string? MoveAsideIfStray(string databasePath, DateTime utcNow)
    {
        var wal = databasePath + "-wal";
        if (IsLink(wal))
        {
            // A link is never followed: the opener reports it and leaves it.
            return null;
        }

        if (Problem(databasePath) is null)
        {
            return null;
        }

        // Another copy of the game may be starting a new log this very moment; a second look after it
        // had time to finish decides.
        Thread.Sleep(50);
        if (Problem(databasePath) is not { } again)
        {
            return null;
        }

        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = databasePath + ".stray-" + stamp;
        for (var n = 2; File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
        {
            aside = databasePath + ".stray-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(wal, aside + "-wal");
        if (File.Exists(databasePath + "-shm") && !IsLink(databasePath + "-shm"))
        {
            File.Move(databasePath + "-shm", aside + "-shm");
        }

        return $"{Path.GetFileName(wal)} does not belong to {Path.GetFileName(databasePath)} ({again}); moved it aside as {Path.GetFileName(aside)}-wal";
    }

    /// <summary>Why the -wal beside the file is not the file's own log, or null when it is (or there is nothing to replay).</summary>
    internal static string? Problem(string databasePath)
    {
        var main = ReadStart(databasePath, 100);
        if (main.Length < 100 || !main.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
        {
            return null;
        }

        var wal = ReadStart(databasePath + "-wal", WalHeaderSize + 1);

        // An empty log, or one with a header and no pages, changes nothing.
        if (wal.Length <= WalHeaderSize)
        {
            return null;
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if ((magic & 0xFFFFFFFE) != 0x377F0682 || BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(4)) != WalVersion)
        {
            return "it is no database log";
        }

        var (c1, c2) = Checksum(wal.AsSpan(0, 24), bigEndian: (magic & 1) == 1);
        if (c1 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) || c2 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28)))
        {
            return "its header is damaged";
        }

        var pageSize = (uint)BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
        pageSize = pageSize == 1 ? 65536 : pageSize;
        var walPageSize = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        if (walPageSize != pageSize)
        {
            return $"its pages are {walPageSize} bytes, the database's {pageSize}";
        }

        // The index SQLite keeps beside its log holds the log header's salts as they were written.
        var index = ReadStart(databasePath + "-shm", IndexHeaderSize);
        if (index.Length < IndexHeaderSize || BitConverter.ToUInt32(index, 0) != WalVersion || index[12] == 0)
        {
            return "there is no index of it beside the database";
        }

        return index.AsSpan(32, 8).SequenceEqual(wal.AsSpan(16, 8)) ? null : "its salts are not the ones the database's index holds";
    }

    // SQLite's log checksum: pairs of 32-bit words in the byte order the magic number says.
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian)
    {
        uint s1 = 0, s2 = 0;
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s1 += x0 + s2;
                s2 += x1 + s1;
            }
        }

        return (s1, s2);
    }

    private static byte[] ReadStart(string path, int count)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[count];
            var read = stream.ReadAtLeast(buffer, count, throwOnEndOfStream: false);
            return read == count ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool IsLink(string path) => OwnerOnlyFiles.LinkTarget(path) is not null;
}

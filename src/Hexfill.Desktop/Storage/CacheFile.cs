using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// Writing a file of the cache, which the game can always make again: never at the cost of the
/// settings database, which shares the disk. With little room left the write is skipped, and a write
/// that fails leaves no part-written file behind.
/// </summary>
public static class CacheFile
{
    /// <summary>Below this much free space the cache is not written: the room is the settings database's.</summary>
    public const long ReservedBytes = 64L * 1024 * 1024;

    /// <summary>Writes the text through a temporary file; false, with one log line, when skipped or failed.</summary>
    public static bool Write(string path, string text, ILog log, string what, Func<string, long>? freeSpace = null)
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            var free = (freeSpace ?? FreeSpace)(folder);
            if (free < ReservedBytes + (text.Length * 4L))
            {
                log.Log($"{what} is not cached: only {free / (1024 * 1024)} MB free on the disk, kept for the settings");
                return false;
            }

            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"{what} could not be cached: {e.Message}");
            DeleteQuietly(temporary);
            return false;
        }
    }

    /// <summary>Removes a part-written file of the cache; one that cannot be removed is left.</summary>
    public static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Bytes free on the disk of the folder; the most there can be when the system cannot say.</summary>
    public static long FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Not known: the write goes ahead, and cleans up if the disk is full.
            return long.MaxValue;
        }
    }
}

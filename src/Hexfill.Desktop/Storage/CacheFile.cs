using System.Diagnostics;
using System.Globalization;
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
        var temporary = TemporaryFor(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            RemoveLeftovers(folder, Path.GetFileName(path) + ".*.tmp");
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

    /// <summary>A temporary file this old belongs to no writer any more, whoever has its process number now.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    // Files of this process's number written before this run began were left by an earlier process that
    // had the same number (a container starts every run with the same few). Asked only when such a file
    // is found; where the system cannot say, only the age of a file tells.
    private static readonly Lazy<DateTime> RunBegan = new(() =>
    {
        try
        {
            return DateTime.UtcNow - Host.ProcessAge.Now();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.MinValue;
        }
    });

    /// <summary>
    /// The name a writer of <paramref name="path"/> writes it under before renaming it into place:
    /// <c>PATH.PID-GUID.tmp</c>, after this process (so a later start can tell a dead writer's file) and
    /// unique within it (so two writers of one file never share a temporary file).
    /// </summary>
    public static string TemporaryFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// Removes the temporary files matching <paramref name="pattern"/> in the folder that no writer will
    /// finish: those of a process that is not running (closed or killed mid-write), of an earlier run that
    /// had this process's number, and any left untouched for <see cref="StaleAfter"/>. A file named without a
    /// process number (an earlier build's) is taken for a dead writer's when it is older than this run.
    /// Never throws; a file that cannot be removed is left.
    /// </summary>
    public static void RemoveLeftovers(string folder, string pattern) => RemoveLeftovers(folder, pattern, () => RunBegan.Value);

    /// <param name="runBegan">When this run began, asked only when a file may be an earlier run's.</param>
    internal static void RemoveLeftovers(string folder, string pattern, Func<DateTime> runBegan)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(folder, pattern))
            {
                if (IsLeftover(Path.GetFileName(file), File.GetLastWriteTimeUtc(file), now, runBegan))
                {
                    DeleteQuietly(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsLeftover(string name, DateTime written, DateTime now, Func<DateTime> runBegan)
    {
        if (now - written >= StaleAfter)
        {
            return true;
        }

        // NAME.PID-GUID.tmp (or NAME.PID.tmp): the process number is the last part before ".tmp".
        var middle = Path.GetFileNameWithoutExtension(name);
        middle = middle[(middle.LastIndexOf('.') + 1)..];
        var dash = middle.IndexOf('-', StringComparison.Ordinal);
        if (!int.TryParse(dash < 0 ? middle : middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
        {
            return written < runBegan();
        }

        return pid == Environment.ProcessId ? written < runBegan() : !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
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

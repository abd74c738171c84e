using System.Globalization;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The data folder and the database hold the player's purchases and analytics: on Unix the folder is
/// kept readable by its owner only (0700) and the database with its journal files 0600. Windows keeps
/// the per-user folder private through its own access lists, so nothing is done there.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // SQLite gives its -wal and -shm files the mode of the database, but ones left by an older run keep theirs.
    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// Makes the database's folder (0700) when it is missing and, when the file is new, creates it empty
    /// with 0600 so it is never readable by others even for a moment; an existing file and its journals
    /// are narrowed to 0600. Only what the game made is narrowed: a folder that was there before keeps its
    /// mode unless it already holds the database, and a link is never followed to change a mode.
    /// A mode that cannot be narrowed is left as it is; the answer then says which and why, for the log
    /// (null when all is well). Throws <see cref="IOException"/> when the file is a link to something that is not there.
    /// </summary>
    public static string? PrepareDatabase(string databasePath)
    {
        string? notNarrowed = null;
        var folder = Path.GetDirectoryName(databasePath);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return null;
        }

        if (!string.IsNullOrEmpty(folder))
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder, FolderMode);
            }
            else if (File.Exists(databasePath) && LinkTarget(databasePath) is null && !IsShared(folder))
            {
                // Made by an older version of the game with the default mode.
                Narrow(folder, FolderMode, ref notNarrowed);
            }
        }

        var link = LinkTarget(databasePath);
        if (link is not null && IsDangling(databasePath))
        {
            throw new IOException($"it is a link to {link}, which is not there (a drive that is not mounted?)");
        }

        // Something else in its place (a folder, say) is left for the opener to find unreadable.
        if (link is null && !File.Exists(databasePath) && !Directory.Exists(databasePath))
        {
            // An empty file is a new database to SQLite.
            using var created = new FileStream(databasePath, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = FileMode,
            });
        }

        foreach (var suffix in Companions)
        {
            var file = databasePath + suffix;
            if (File.Exists(file))
            {
                Narrow(file, FileMode, ref notNarrowed);
            }
        }

        return notNarrowed;
    }

    /// <summary>Others may write in the folder (a shared one such as /tmp): its mode is theirs too.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static bool IsShared(string folder) =>
        (File.GetUnixFileMode(folder) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit)) != 0;

    /// <summary>Whether the path is a link whose target (followed to the end) is not there.</summary>
    public static bool IsDangling(string path)
    {
        try
        {
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { Exists: false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Where a link points, or null when the path is no link (or is not there).</summary>
    public static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A folder given with --data-dir may belong to someone else; the files in it are still ours to
    // narrow. A link is left alone: changing its mode would change its target's.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode mode, ref string? notNarrowed)
    {
        try
        {
            if (LinkTarget(path) is null && (File.GetUnixFileMode(path) & ~mode) != 0)
            {
                File.SetUnixFileMode(path, mode);
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            // The game goes on with the wider mode; the player may want to fix it by hand.
            var octal = Convert.ToString((int)mode, 8).PadLeft(4, '0');
            var line = string.Create(CultureInfo.InvariantCulture, $"could not make {path} private ({octal}): {e.Message}");
            notNarrowed = notNarrowed is null ? line : notNarrowed + "; " + line;
        }
    }
}

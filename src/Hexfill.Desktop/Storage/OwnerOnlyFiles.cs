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
    /// Makes the database's folder (0700) and, when the file is new, creates it empty with 0600 so it is
    /// never readable by others even for a moment; an existing file and its journals are narrowed to 0600.
    /// </summary>
    public static void PrepareDatabase(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return;
        }

        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder, FolderMode);

            // The folder may have been made earlier (the art cache lives in it too) with the default mode.
            Narrow(folder, FolderMode);
        }

        // Something else in its place (a folder, say) is left for the opener to find unreadable.
        if (!File.Exists(databasePath) && !Directory.Exists(databasePath))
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
                Narrow(file, FileMode);
            }
        }
    }

    // A folder given with --data-dir may belong to someone else; the files in it are still ours to narrow.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode mode)
    {
        try
        {
            if ((File.GetUnixFileMode(path) & ~mode) != 0)
            {
                File.SetUnixFileMode(path, mode);
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
        }
    }
}

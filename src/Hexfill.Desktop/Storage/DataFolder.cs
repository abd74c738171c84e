using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// Where the game keeps its files: the --data-dir option, else HEXFILL_DATA_DIR, else the platform's
/// per-user data folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HEXFILL_DATA_DIR";

    /// <summary>The data folder for this machine; <paramref name="dataDirOption"/> is the --data-dir value, if given.</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>
    /// The same rule with the environment and the platform passed in, so every branch can be tried
    /// anywhere; <paramref name="accountHome"/> is the home folder of the account, used when HOME is
    /// not an absolute path.
    /// </summary>
    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, OSPlatform platform, Func<string?>? accountHome = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (platform == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrWhiteSpace(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }

            return Path.Combine(appData, "Hexfill");
        }

        // A relative HOME would put the data wherever the game was started from: it is ignored, as
        // the XDG rules ignore relative paths, for the account's own home folder.
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            home = (accountHome ?? AccountHome)() ?? "/";
        }

        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", "Hexfill");
        }

        // The XDG rule: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "hexfill")
            : Path.Combine(home, ".local", "share", "hexfill");
    }

    /// <summary>
    /// Makes the folder (owner only, 0700, where the system has modes) or checks the one that is there:
    /// a folder of this user that nobody else may write to. Returns why it cannot hold the player's
    /// data, in words for one line, or null when it can.
    /// </summary>
    public static string? Prepare(string folder)
    {
        try
        {
            if (File.Exists(folder))
            {
                return $"{folder} is a file, not a folder";
            }

            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(folder);
                }
                else
                {
                    Directory.CreateDirectory(folder, OwnerOnlyFiles.FolderMode);
                }

                return Directory.Exists(folder) ? null : $"{folder} could not be made";
            }

            if (OperatingSystem.IsWindows())
            {
                return null;
            }

            if (OwnerOnlyFiles.IsShared(folder))
            {
                return $"{folder} is a folder others may write to; give the game a folder of its own (for example {Path.Combine(folder, "hexfill")})";
            }

            // Setting the mode it has already changes nothing, and only its owner may do it.
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder));
            return null;
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(folder))
        {
            return $"{folder} belongs to another user";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{folder} cannot be made: {e.Message.ReplaceLineEndings(" ").Trim()}";
        }
    }

    // The account's home folder from the system's user database, not from the environment.
    private static string? AccountHome()
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        var entry = GetPasswordEntry(GetEffectiveUserId());
        if (entry == IntPtr.Zero)
        {
            return null;
        }

        // struct passwd: name, password, uid, gid, then (on macOS) change time and class, gecos, dir.
        var offset = OperatingSystem.IsMacOS() ? 48 : 32;
        var dir = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, offset));
        return string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir) ? null : dir;
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPasswordEntry(uint uid);

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}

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

    /// <summary>The same rule with the environment and the platform passed in, so every branch can be tried anywhere.</summary>
    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, OSPlatform platform)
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

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}

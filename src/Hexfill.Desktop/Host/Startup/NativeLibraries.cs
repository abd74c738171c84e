using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// Loads the window and sound libraries from where this build keeps them before MonoGame asks for them.
/// MonoGame looks next to its own assembly file and then lets the system search; a single-file build has
/// no assembly file and unpacks its native libraries elsewhere, so MonoGame would find none. Once loaded
/// by full path, the system hands the same library to MonoGame's own lookup by name.
/// </summary>
public static class NativeLibraries
{
    private static readonly string[] WindowLinux = ["libSDL2-2.0.so.0"];
    private static readonly string[] WindowMacOs = ["libSDL2-2.0.0.dylib"];
    private static readonly string[] WindowWindows = ["SDL2.dll"];
    private static readonly string[] SoundLinux = ["libopenal.so.1", "libopenal.so"];
    private static readonly string[] SoundMacOs = ["libopenal.1.dylib", "libopenal.dylib"];
    private static readonly string[] SoundWindows = ["soft_oal.dll", "openal.dll"];

    /// <summary>
    /// Loads the window library; the libraries found and loaded, by full path. In an ordinary build these
    /// are the very files MonoGame would load a moment later, so loading them early changes nothing there.
    /// </summary>
    public static IReadOnlyList<string> Preload() =>
        Load(OperatingSystem.IsWindows() ? WindowWindows : OperatingSystem.IsMacOS() ? WindowMacOs : WindowLinux);

    /// <summary>Loads the sound library, on the thread that then opens the sound device.</summary>
    public static IReadOnlyList<string> PreloadSound() =>
        Load(OperatingSystem.IsWindows() ? SoundWindows : OperatingSystem.IsMacOS() ? SoundMacOs : SoundLinux);

    private static List<string> Load(string[] names)
    {
        var loaded = new List<string>();
        foreach (var dir in SearchDirectories())
        {
            foreach (var name in names)
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out _))
                {
                    loaded.Add(path);
                }
            }

            if (loaded.Count > 0)
            {
                break;
            }
        }

        return loaded;
    }

    /// <summary>The runtime's own native search folders (a single file's unpack folder among them), then the program's folder.</summary>
    private static IEnumerable<string> SearchDirectories()
    {
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is string list)
        {
            foreach (var dir in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                yield return dir;
            }
        }

        yield return AppContext.BaseDirectory;
    }
}

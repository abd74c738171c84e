using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Loads the window and sound libraries from where this build keeps them before MonoGame asks for them.
/// MonoGame looks next to its own assembly file and then lets the system search; a single-file build has
/// no assembly file and unpacks its native libraries elsewhere, so MonoGame would find none. Once loaded
/// by full path, the system hands the same library to MonoGame's own lookup by name.
/// </summary>
public static class NativeLibraries
{
    private static readonly string[] Linux = ["libSDL2-2.0.so.0", "libopenal.so.1", "libopenal.so"];
    private static readonly string[] MacOs = ["libSDL2-2.0.0.dylib", "libopenal.1.dylib", "libopenal.dylib"];
    private static readonly string[] Windows = ["SDL2.dll", "soft_oal.dll", "openal.dll"];

    /// <summary>
    /// The libraries found and loaded, by full path. In an ordinary build these are the very files MonoGame
    /// would load a moment later, so loading them early changes nothing there.
    /// </summary>
    public static IReadOnlyList<string> Preload()
    {
        var names = OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? MacOs : Linux;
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

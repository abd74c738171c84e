using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The window library MonoGame uses, found by name once for the host's own calls into it. Loaded by name
/// after <see cref="NativeLibraries.Preload"/>, the system hands back the very file MonoGame gets.
/// </summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> Handle = new(Find);

    /// <summary>The address of an export of the library; false when the library or the export is not there.</summary>
    public static bool TryExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        return Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out address);
    }

    private static IntPtr Find()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
            {
                return lib;
            }
        }

        return IntPtr.Zero;
    }
}

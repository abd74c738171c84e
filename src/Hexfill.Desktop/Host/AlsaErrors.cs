using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// On Linux the sound library's ALSA layer prints a dozen lines of its own to standard error when the
/// machine has no sound card, before the game can say in one line that it plays silently. Its error
/// handler is replaced by one that drops them; the game's own line says what happened.
/// </summary>
public static class AlsaErrors
{
    private static int silenced;

    /// <summary>Silences ALSA's messages for the rest of the run; true when the handler is in place.</summary>
    public static unsafe bool Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (Volatile.Read(ref silenced) == 1)
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setter))
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setter;
        if (set(&Drop) != 0)
        {
            return false;
        }

        Volatile.Write(ref silenced, 1);
        return true;
    }

    // ALSA passes the file, line, function, error number and a printf format (with its arguments after,
    // which the caller places as for any call): nothing of it is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}

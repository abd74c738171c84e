using System.Runtime.InteropServices;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The system clipboard through the window library MonoGame has loaded. Call on the thread that runs the
/// window; the library owns the copied text until another program takes the clipboard.
/// </summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    private readonly ILog log;

    public SdlClipboard(ILog log)
    {
        this.log = log;
    }

    public bool SetText(string text)
    {
        if (!SdlLibrary.TryExport("SDL_SetClipboardText", out var set))
        {
            log.Log("Clipboard: the window library has no clipboard");
            return false;
        }

        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            if (((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(utf8) == 0)
            {
                return true;
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }

        log.Log("Clipboard: the text was not taken (" + Error() + ")");
        return false;
    }

    /// <summary>The clipboard's text as the window library reads it (from whichever program holds it); null when it has none.</summary>
    public static string? GetText()
    {
        if (!SdlLibrary.TryExport("SDL_GetClipboardText", out var get) || !SdlLibrary.TryExport("SDL_free", out var free))
        {
            return null;
        }

        var text = ((delegate* unmanaged[Cdecl]<IntPtr>)get)();
        if (text == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(text);
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(text);
        }
    }

    private static string Error() =>
        SdlLibrary.TryExport("SDL_GetError", out var error) ? Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)error)()) ?? "" : "";
}

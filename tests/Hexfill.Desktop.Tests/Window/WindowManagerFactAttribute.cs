namespace Hexfill.Desktop.Tests.Window;

/// <summary>A test that opens the game on a virtual screen with a window manager: skipped, with the reason, where either is missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (VirtualScreen.MissingWindowManager is { } reason)
        {
            Skip = reason;
        }
    }
}

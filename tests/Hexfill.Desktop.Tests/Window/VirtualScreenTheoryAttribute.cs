namespace Hexfill.Desktop.Tests.Window;

/// <summary>A table of cases that each open the game on a virtual screen of their own: skipped, with the reason, where there is no Xvfb.</summary>
public sealed class VirtualScreenTheoryAttribute : TheoryAttribute
{
    public VirtualScreenTheoryAttribute()
    {
        if (VirtualScreen.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}

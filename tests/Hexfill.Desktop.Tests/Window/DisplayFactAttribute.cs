namespace Hexfill.Desktop.Tests.Window;

/// <summary>A test that opens the real window: skipped, with the reason, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (GameProcess.MissingDisplay is { } reason)
        {
            Skip = reason;
        }
    }
}

using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>A table of cases that open the real window: skipped, with the reason, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (GameProcess.MissingDisplay is { } reason)
        {
            Skip = reason;
        }
    }
}

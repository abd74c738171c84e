namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>A test of Unix file modes, links or signals: skipped, with the reason, on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes, links and signals only";
        }
    }
}

/// <summary>The same for a table of cases.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes, links and signals only";
        }
    }
}

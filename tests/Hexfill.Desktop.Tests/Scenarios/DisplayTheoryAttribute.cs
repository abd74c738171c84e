using System.Runtime.CompilerServices;
using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>A table of cases that open the real window: skipped, with the reason in its printed name, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerMemberName] string test = "")
    {
        if (GameProcess.MissingDisplay is { } reason)
        {
            Skip = reason;
            DisplayName = DisplayFactAttribute.SkippedName(test, reason);
        }
    }
}

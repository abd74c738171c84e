using System.Runtime.CompilerServices;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// A test that opens the real window: skipped where there is no display. The reason goes into the name the
/// runner prints, so the ordinary console output says why, not only that, a test was skipped.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        if (GameProcess.MissingDisplay is { } reason)
        {
            Skip = reason;
            DisplayName = SkippedName(test, reason);
        }
    }

    public static string SkippedName(string test, string reason) => $"{test} (skipped: {reason})";
}

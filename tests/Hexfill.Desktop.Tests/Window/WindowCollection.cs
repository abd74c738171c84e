namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// Tests that open windows run one after the other: on a display without a window manager every new
/// window opens in the same place, and a real click must land on the window it was aimed at.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}

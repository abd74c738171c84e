using System.Numerics;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The two shapes the interface is laid out for: the phone's portrait layout, and a landscape layout for
/// windows clearly wider than they are tall (past 4:3). Each has its own reference size.
/// </summary>
public static class ScreenLayout
{
    public static readonly Vector2 PortraitReference = new(1080f, 1920f);
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);

    /// <summary>True for a screen wider than 4:3; a 4:3 screen or a narrower one keeps the portrait layout.</summary>
    public static bool IsLandscape(int width, int height) => (long)width * 3 > (long)Math.Max(1, height) * 4;

    public static Vector2 ReferenceFor(int width, int height) => IsLandscape(width, height) ? LandscapeReference : PortraitReference;

    public static string NameOf(bool landscape) => landscape ? "landscape" : "portrait";
}

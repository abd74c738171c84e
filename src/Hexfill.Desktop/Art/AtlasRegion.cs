namespace Hexfill.Desktop.Art;

/// <summary>
/// Where a sprite sits in the atlas, in atlas pixels (origin top-left), and how many atlas pixels one
/// authored pixel became along each axis.
/// </summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height, float ScaleX, float ScaleY);

using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// A named picture with a pixel size and 9-slice borders (left, bottom, right, top, in pixels). The
/// engine never touches pixels: the host maps names to atlas regions.
/// </summary>
public sealed record Sprite(string name, float width, float height, Vector4 border = default, float pixelsPerUnit = 100f)
{
    public Vector2 size => new(width, height);

    public bool hasBorder => border != Vector4.Zero;
}

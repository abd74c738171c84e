namespace Hexfill.Engine;

/// <summary>A sprite drawn at its own size (pixels / pixels-per-unit, in the object's units) centred on the pivot.</summary>
public sealed class SpriteRenderer : MonoBehaviour
{
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Drawn size in local units; zero means the sprite's own size.</summary>
    public System.Numerics.Vector2 size;

    public System.Numerics.Vector2 drawSize =>
        size != System.Numerics.Vector2.Zero ? size : sprite is null ? System.Numerics.Vector2.Zero : sprite.size / sprite.pixelsPerUnit;
}

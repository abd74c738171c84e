namespace Hexfill.Engine;

/// <summary>Something the renderer draws on the interface, with a colour and an optional hit target.</summary>
public abstract class Graphic : MonoBehaviour
{
    public Color color = Color.white;

    /// <summary>A colour multiplied over <see cref="color"/> by buttons for their press and disabled states.</summary>
    public Color tint = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>The colour drawn: colour times tint.</summary>
    public Color drawColor => color * tint;
}

namespace Hexfill.Engine;

/// <summary>Marks the root of an interface tree. Its rect is sized by a <see cref="CanvasScaler"/>.</summary>
public sealed class Canvas : MonoBehaviour
{
    /// <summary>Canvases draw in ascending order; ties in scene order.</summary>
    public int sortingOrder;
}

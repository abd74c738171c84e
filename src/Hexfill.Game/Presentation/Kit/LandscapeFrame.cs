using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Lets a node laid out for portrait serve a wide window. In landscape it is placed as if its parent were
/// a portrait-high frame as wide as the window, scaled to the window's height: a screen's backdrop then
/// covers the window, a centred dialog stays centred at its own width, and what is anchored to an edge
/// goes to the window's edge. In portrait the node has the pose it was built with.
/// </summary>
public sealed class LandscapeFrame : MonoBehaviour
{
    private readonly Action apply;
    private Vector2 anchorMin, anchorMax, pivot, position, size;
    private Vector3 scale;
    private bool framed;

    public LandscapeFrame() => apply = Apply;

    /// <summary>Adds the frame to a node once its portrait pose is set.</summary>
    public static LandscapeFrame AddTo(GameObject node) => node.GetComponent<LandscapeFrame>() ?? node.AddComponent<LandscapeFrame>();

    protected override void Awake()
    {
        var t = transform;
        (anchorMin, anchorMax, pivot, position, size, scale) = (t.anchorMin, t.anchorMax, t.pivot, t.anchoredPosition, t.sizeDelta, t.localScale);
        world.camera.ScreenChanged += apply;
        Apply();
    }

    protected override void OnDestroy() => world.camera.ScreenChanged -= apply;

    public void Apply()
    {
        var cam = world.camera;
        var t = transform;
        if (!ScreenLayout.IsLandscape(cam.pixelWidth, cam.pixelHeight) || t.parent is not { } parent)
        {
            if (framed)
            {
                (t.anchorMin, t.anchorMax, t.pivot, t.sizeDelta, t.anchoredPosition, t.localScale) = (anchorMin, anchorMax, pivot, size, position, scale);
                framed = false;
            }

            return;
        }

        // The node's rect in a frame of the portrait height centred in the parent, then that frame scaled down to fit.
        var outer = parent.rect.size;
        var s = outer.Y / ScreenLayout.PortraitReference.Y;
        var frame = new Vector2(outer.X / s, ScreenLayout.PortraitReference.Y);
        var min = (frame * (anchorMin - new Vector2(0.5f))) + position - (size * pivot);
        var rectSize = (frame * (anchorMax - anchorMin)) + size;
        var pivotPoint = min + (rectSize * pivot);
        t.anchorMin = new Vector2(0.5f, 0.5f);
        t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = pivot;
        t.sizeDelta = rectSize;
        t.anchoredPosition = pivotPoint * s;
        t.localScale = new Vector3(scale.X * s, scale.Y * s, scale.Z);
        framed = true;
    }
}

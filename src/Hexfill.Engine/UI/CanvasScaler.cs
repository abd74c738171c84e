using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// Scales the reference layout to the screen. The match factor blends fitting the reference width (0)
/// and height (1) in log space; the canvas rect becomes screen size / scale factor, and its world scale
/// maps canvas units to the camera's world units.
/// </summary>
public sealed class CanvasScaler : MonoBehaviour
{
    private float match;

    public Vector2 referenceResolution = new(1080, 1920);

    public float matchWidthOrHeight
    {
        get => match;
        set
        {
            match = Math.Clamp(value, 0f, 1f);
            if (IsAlive)
            {
                Apply();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    protected internal override void Awake()
    {
        world.camera.ScreenChanged += Apply;
        Apply();
    }

    protected internal override void OnDestroy() => world.camera.ScreenChanged -= Apply;

    /// <summary>Recomputes the canvas size and scale for the current screen.</summary>
    public void Apply()
    {
        var cam = world.camera;
        float w = cam.pixelWidth, h = cam.pixelHeight;
        var logW = MathF.Log2(w / referenceResolution.X);
        var logH = MathF.Log2(h / referenceResolution.Y);
        scaleFactor = MathF.Pow(2f, logW + ((logH - logW) * match));
        var t = transform;
        t.anchorMin = new Vector2(0.5f, 0.5f);
        t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(w / scaleFactor, h / scaleFactor);
        var unitsPerCanvasUnit = cam.unitsPerPixel * scaleFactor;
        t.localScale = new Vector3(unitsPerCanvasUnit, unitsPerCanvasUnit, unitsPerCanvasUnit);
        t.anchoredPosition3D = Vector3.Zero;
    }
}

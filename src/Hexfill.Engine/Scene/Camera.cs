using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// The orthographic camera over the interface: 10 world units vertically (half-height 5), origin at
/// the centre of the screen. Screen points are pixels of the fitted area, origin lower-left.
/// </summary>
public sealed class Camera
{
    private readonly World world;

    internal Camera(World world)
    {
        this.world = world;
    }

    public float orthographicSize { get; set; } = 5f;

    /// <summary>Width of the fitted area in pixels.</summary>
    public int pixelWidth { get; private set; } = 1080;

    /// <summary>Height of the fitted area in pixels.</summary>
    public int pixelHeight { get; private set; } = 1920;

    /// <summary>What the host clears to: shows wherever nothing is drawn, and in the side bars of a wide window.</summary>
    public Color backgroundColor { get; set; } = new(0.027f, 0.043f, 0.098f, 1f);

    /// <summary>The safe area in screen pixels (origin lower-left); the whole screen on the desktop.</summary>
    public Rect safeArea { get; private set; } = new(0, 0, 1080, 1920);

    /// <summary>Raised after the screen size changed.</summary>
    public event Action? ScreenChanged;

    public void SetScreen(int width, int height, Rect? safe = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var changed = width != pixelWidth || height != pixelHeight;
        pixelWidth = width;
        pixelHeight = height;
        safeArea = safe ?? new Rect(0, 0, width, height);
        if (changed)
        {
            ScreenChanged?.Invoke();
        }

        _ = world;
    }

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => 2f * orthographicSize / pixelHeight;

    public Vector2 ScreenToWorldPoint(Vector2 screen) =>
        new((screen.X - (pixelWidth / 2f)) * unitsPerPixel, (screen.Y - (pixelHeight / 2f)) * unitsPerPixel);

    public Vector2 WorldToScreenPoint(Vector3 worldPoint) =>
        new((worldPoint.X / unitsPerPixel) + (pixelWidth / 2f), (worldPoint.Y / unitsPerPixel) + (pixelHeight / 2f));
}

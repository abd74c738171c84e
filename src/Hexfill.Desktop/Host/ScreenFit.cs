using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Where the interface sits in the window. A window wider than 4:3 gets the landscape layout over the
/// whole window. Otherwise the portrait interface takes the largest 9:16 area in the middle: a window
/// wider than 9:16 gets it at full height with bars at the sides, a narrower one at full width with bars
/// above and below, so the whole interface is always in view.
/// </summary>
public readonly record struct ScreenFit(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float PortraitAspect = 9f / 16f;

    /// <summary>Window pixels per interface unit in the fitted area.</summary>
    public float PixelsPerUnit => Height / ReferenceHeight;

    public static ScreenFit For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        if (Game.Presentation.Kit.ScreenLayout.IsLandscape(w, h))
        {
            return new ScreenFit(w, h, 0, 0, w, h);
        }

        if (w > h * PortraitAspect)
        {
            var fitted = Math.Max(1, (int)MathF.Round(h * PortraitAspect));
            return new ScreenFit(w, h, (w - fitted) / 2, 0, fitted, h);
        }

        // The interface is laid out for 9:16: a taller shape would cut its sides off.
        var tall = Math.Min(h, Math.Max(1, (int)MathF.Round(w / PortraitAspect)));
        return new ScreenFit(w, h, 0, (h - tall) / 2, w, tall);
    }

    /// <summary>
    /// The scaler's match factor for the fitted area: fit the height when the long side is less than
    /// 1.75 times the short side, else blend width and height equally.
    /// </summary>
    public float MatchWidthOrHeight => MatchFor(Width, Height);

    /// <summary>The same rule for any screen size in pixels, portrait or landscape alike.</summary>
    public static float MatchFor(int width, int height)
    {
        var longSide = (float)Math.Max(width, height);
        var shortSide = (float)Math.Max(1, Math.Min(width, height));
        return longSide / shortSide < 1.75f ? 1f : 0.5f;
    }

    /// <summary>From world units to window pixels (top-left origin), through the camera over the fitted area.</summary>
    public Matrix4x4 WorldToWindow(Camera camera)
    {
        var k = 1f / camera.unitsPerPixel;
        var m = Matrix4x4.CreateScale(k, -k, 1f);
        m.Translation = new Vector3(X + (Width / 2f), Y + (Height / 2f), 0f);
        return m;
    }

    /// <summary>A window pixel as a screen point of the fitted area (origin lower-left).</summary>
    public Vector2 WindowToScreen(float x, float y) => new(x - X, Y + Height - y);

    /// <summary>True when the interface is laid out for a wide window.</summary>
    public bool IsLandscape => Game.Presentation.Kit.ScreenLayout.IsLandscape(Width, Height);

    /// <summary>The interface's reference height in the active layout: window pixels per interface unit are about Height / ReferenceHeight.</summary>
    public float ReferenceHeight => IsLandscape ? Game.Presentation.Kit.ScreenLayout.LandscapeReference.Y : Game.Presentation.Kit.ScreenLayout.PortraitReference.Y;

    public bool Equals(int windowWidth, int windowHeight) => WindowWidth == windowWidth && WindowHeight == windowHeight;
}

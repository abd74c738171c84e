/*
 * Cubic easing in mirrored forms: at t = 0.5, EaseIn gives 0.125 and EaseOut 0.875.
 */
namespace Hexfill.Game.Presentation.Tween;

/// <summary>The two built-in easing formulas.</summary>
public static class ZoTweenUtility
{
    public static float EaseIn(float t) => t * t * t;

    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u);
    }
}

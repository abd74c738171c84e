/*
 * Interpolates floats and converts angles: Lerp stays between its ends, while LerpUnclamped runs
 * past them, so 10 to 20 at 1.5 gives 25.
 */
namespace Hexfill.Engine;

/// <summary>Float helpers the game's rules are written with.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);
}

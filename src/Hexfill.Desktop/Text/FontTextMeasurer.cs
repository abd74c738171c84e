using System.Numerics;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Measures text with the fonts it is drawn with, at the pixel size it is drawn at, so the engine's
/// wrapping and best fit agree with what appears on screen. Results are in interface units.
/// </summary>
public sealed class FontTextMeasurer(FontChain fonts) : ITextMeasurer
{
    private float pixelsPerUnit = 1f;

    /// <summary>Screen pixels per interface unit of the main canvas; the host keeps this current.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set => pixelsPerUnit = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var font = fonts.Get(fontSize * pixelsPerUnit, bold, text);
        if (font is null)
        {
            return new Vector2(text.Length * fontSize * 0.5f, fontSize * 1.2f);
        }

        var size = font.MeasureString(text);
        return new Vector2(size.X / pixelsPerUnit, FontChain.LineHeight(font) / pixelsPerUnit);
    }

    public float LineHeight(float fontSize)
    {
        var font = fonts.Get(fontSize * pixelsPerUnit, isBold: true);
        return font is null ? fontSize * 1.2f : FontChain.LineHeight(font) / pixelsPerUnit;
    }
}

using System.Numerics;
using Hexfill.Desktop.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The font measurer for a world made before its fonts are loaded: the scene can be built while they
/// load, and only the first text actually measured waits for them.
/// </summary>
public sealed class DeferredTextMeasurer(Task<FontChain> fonts) : ITextMeasurer
{
    private FontTextMeasurer? inner;
    private float pixelsPerUnit = 1f;

    /// <summary>Screen pixels per interface unit of the main canvas; the host keeps this current.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            pixelsPerUnit = value;
            if (inner is not null)
            {
                inner.PixelsPerUnit = value;
            }
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold) => Inner.Measure(text, fontSize, bold);

    public float LineHeight(float fontSize) => Inner.LineHeight(fontSize);

    private FontTextMeasurer Inner => inner ??= new FontTextMeasurer(fonts.GetAwaiter().GetResult()) { PixelsPerUnit = pixelsPerUnit };
}

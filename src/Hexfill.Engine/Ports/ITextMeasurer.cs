namespace Hexfill.Engine.Ports;

/// <summary>Measures a single text run in interface units at a font size.</summary>
public interface ITextMeasurer
{
    System.Numerics.Vector2 Measure(string text, float fontSize, bool bold);

    /// <summary>Height of one line at a font size.</summary>
    float LineHeight(float fontSize);
}

/*
 * Breaks a string into lines for its rect and settles the font size they are drawn at. The layout
 * getters call Layout first, which returns at once while the text, rect and settings match those
 * of its last run, so changing a field costs nothing until a result is read. Layout either takes
 * fontSize as it is or searches for the largest size that fits, and Wrap refills the shared line
 * lists for each size tried.
 */
using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// A text in the rect. Font sizes are in interface units. With best fit the largest size between the
/// minimum and the maximum that fits the rect is used (<see cref="resolvedFontSize"/>). Lines wrap at
/// word boundaries unless <see cref="wrap"/> is off.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = [];
    private readonly List<float> lineWidths = [];
    private string textValue = "";
    /// <summary>
    /// The laid fields copy the inputs of the last layout. Null never equals textValue, so the
    /// first read always lays out.
    /// </summary>
    private string? laidText;
    private float laidSize = -1;
    private Vector2 laidRect = new(-1, -1);
    private bool laidBestFit;
    private int laidMin = -1;
    private int laidMax = -1;
    private bool laidWrap;
    private FontStyle laidStyle;
    private float laidSpacing;
    private float resolvedSize;

    public Text()
    {
        // Overrides the default of Graphic, so a text takes no pointer hits unless a caller turns
        // them on.
        raycastTarget = false;
    }

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    public float fontSize = 40f;
    public FontStyle fontStyle = FontStyle.Bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool wrap = true;
    public float lineSpacing = 1f;

    /// <summary>The font size the text is drawn at after best fit.</summary>
    public float resolvedFontSize
    {
        get
        {
            Layout();
            return resolvedSize;
        }
    }

    /// <summary>The lines as laid out for the current rect.</summary>
    public IReadOnlyList<string> layoutLines
    {
        get
        {
            Layout();
            // This is the live list, refilled by later layouts; a caller that keeps the lines must
            // copy them.
            return lines;
        }
    }

    /// <summary>Width of each laid-out line in interface units.</summary>
    public IReadOnlyList<float> layoutLineWidths
    {
        get
        {
            Layout();
            return lineWidths;
        }
    }

    /// <summary>Height of one line at the resolved size.</summary>
    public float lineHeight => Measurer.LineHeight(resolvedFontSize) * lineSpacing;

    /// <summary>Width and height of the laid-out text block.</summary>
    public Vector2 preferredSize
    {
        get
        {
            Layout();
            var w = 0f;
            for (var i = 0; i < lineWidths.Count; i++)
            {
                w = MathF.Max(w, lineWidths[i]);
            }

            // lineHeight passes through Layout again, which returns early. An empty text still
            // counts as one line, because Split yields one empty string.
            return new Vector2(w, lines.Count * lineHeight);
        }
    }

    private Ports.ITextMeasurer Measurer => gameObject.world.services.textMeasurer;

    private void Layout()
    {
        var rectSize = transform.size;
        // Every input of the layout has to be compared here and copied below, or a change to it
        // would leave stale lines.
        if (laidText == textValue && laidSize == fontSize && laidRect == rectSize && laidBestFit == bestFit && laidMin == resizeTextMinSize
            && laidMax == resizeTextMaxSize && laidWrap == wrap && laidStyle == fontStyle && laidSpacing == lineSpacing)
        {
            return;
        }

        laidText = textValue;
        laidSize = fontSize;
        laidRect = rectSize;
        laidBestFit = bestFit;
        laidMin = resizeTextMinSize;
        laidMax = resizeTextMaxSize;
        laidWrap = wrap;
        laidStyle = fontStyle;
        laidSpacing = lineSpacing;

        if (!bestFit)
        {
            resolvedSize = fontSize;
            Wrap(fontSize, rectSize.X);
            return;
        }

        // Binary search over whole sizes: with 10 and 40 it tries 25, then 33 if that fits or 17
        // if not. best starts at the minimum, which is used even when nothing fits.
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize), best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid, rectSize))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        resolvedSize = best;
        // The last size tried may not be the best one, so the lists are filled again at the chosen
        // size.
        Wrap(best, rectSize.X);
    }

    private bool Fits(float size, Vector2 rectSize)
    {
        var fitsWidth = Wrap(size, rectSize.X);
        // Works from the size under test, since lineHeight would use resolvedSize, which is not
        // set until the search ends. The 0.01 absorbs float rounding.
        return fitsWidth && lines.Count * Measurer.LineHeight(size) * lineSpacing <= rectSize.Y + 0.01f;
    }

    // Returns false when a single word is wider than the width.
    private bool Wrap(float size, float width)
    {
        lines.Clear();
        lineWidths.Clear();
        var bold = fontStyle == FontStyle.Bold;
        var fits = true;
        foreach (var paragraph in textValue.Split('\n'))
        {
            var full = Measurer.Measure(paragraph, size, bold).X;
            // A rect without width cannot guide wrapping, so each paragraph then stays whole.
            if (!wrap || full <= width || width <= 0)
            {
                lines.Add(paragraph);
                lineWidths.Add(full);
                // With wrap off, a paragraph that is too wide reports a misfit, which makes best
                // fit go smaller.
                fits &= full <= width + 0.01f || width <= 0;
                continue;
            }

            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                var w = Measurer.Measure(candidate, size, bold).X;
                // The first word of a line is taken even when too wide, as words are never split.
                // At width 100, with words of 40 and spaces of 10, two words make 90 and stay; a
                // third would make 140 and starts a new line.
                if (w <= width || current.Length == 0)
                {
                    current = candidate;
                    if (w > width)
                    {
                        fits = false;
                    }

                    continue;
                }

                lines.Add(current);
                lineWidths.Add(Measurer.Measure(current, size, bold).X);
                current = word;
                if (Measurer.Measure(word, size, bold).X > width)
                {
                    fits = false;
                }
            }

            // The loop stores a line only when the next word overflows it, so the last one is
            // still pending here.
            lines.Add(current);
            lineWidths.Add(Measurer.Measure(current, size, bold).X);
        }

        return fits;
    }
}

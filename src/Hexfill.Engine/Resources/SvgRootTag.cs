using System.Text;

namespace Hexfill.Engine;

/// <summary>
/// The attributes of an SVG document's root element, read from the start of the file alone: the
/// prolog (declaration, comments, processing instructions, a document type with its internal subset)
/// is skipped and the scan stops at the end of the root's start tag, so the rest of a large drawing is
/// never read. Attribute values have the five named and the numeric character references decoded.
/// </summary>
public static class SvgRootTag
{
    /// <summary>The root's attributes by name; <see cref="FormatException"/> when the text has no complete root start tag.</summary>
    public static Dictionary<string, string> Read(ReadOnlySpan<char> text)
    {
        var i = 0;
        while (true)
        {
            SkipSpace(text, ref i);
            if (i < text.Length && text[i] == '\uFEFF')
            {
                i++;
                continue;
            }

            if (Starts(text, i, "<?"))
            {
                i = After(text, i + 2, "?>");
            }
            else if (Starts(text, i, "<!--"))
            {
                i = After(text, i + 4, "-->");
            }
            else if (Starts(text, i, "<!"))
            {
                i = AfterDocumentType(text, i + 2);
            }
            else if (i < text.Length - 1 && text[i] == '<' && IsNameStart(text[i + 1]))
            {
                i++;
                return StartTag(text, ref i, out _, out _);
            }
            else
            {
                throw new FormatException("no root element");
            }
        }
    }

    /// <summary>
    /// The whole document as a tree of elements. Comments and processing instructions are skipped;
    /// <see cref="FormatException"/> when the text is not well formed (unclosed or mismatched tags, a
    /// second root, stray text outside the root).
    /// </summary>
    public static SvgElement ReadDocument(ReadOnlySpan<char> text)
    {
        var i = 0;
        SkipProlog(text, ref i);
        var root = ReadElement(text, ref i, 0);
        SkipProlog(text, ref i);
        return i < text.Length ? throw new FormatException("content after the root element") : root;
    }

    // Past space, comments, processing instructions and a document type, to the next element or the end.
    private static void SkipProlog(ReadOnlySpan<char> text, ref int i)
    {
        while (true)
        {
            SkipSpace(text, ref i);
            if (i < text.Length && text[i] == '\uFEFF')
            {
                i++;
            }
            else if (Starts(text, i, "<?"))
            {
                i = After(text, i + 2, "?>");
            }
            else if (Starts(text, i, "<!--"))
            {
                i = After(text, i + 4, "-->");
            }
            else if (Starts(text, i, "<!") && !Starts(text, i, "<![CDATA["))
            {
                i = AfterDocumentType(text, i + 2);
            }
            else
            {
                return;
            }
        }
    }

    // Deep enough for any drawing; a deeper one is taken for a broken or hostile file.
    private const int MaxDepth = 64;

    private static SvgElement ReadElement(ReadOnlySpan<char> text, ref int i, int depth)
    {
        if (depth > MaxDepth || i >= text.Length - 1 || text[i] != '<' || !IsNameStart(text[i + 1]))
        {
            throw new FormatException(depth > MaxDepth ? "elements nested too deeply" : "an element was expected");
        }

        i++;
        var attributes = StartTag(text, ref i, out var name, out var empty);
        var element = new SvgElement(name, attributes);
        if (empty)
        {
            return element;
        }

        while (true)
        {
            var start = i;
            while (i < text.Length && text[i] != '<')
            {
                i++;
            }

            if (!text[start..i].IsWhiteSpace())
            {
                element.HasText = true;
            }

            if (i >= text.Length)
            {
                throw new FormatException($"<{name}> is not closed");
            }

            if (Starts(text, i, "</"))
            {
                i += 2;
                var closing = ReadName(text, ref i);
                SkipSpace(text, ref i);
                if (closing != name || i >= text.Length || text[i] != '>')
                {
                    throw new FormatException($"<{name}> is closed by </{closing}>");
                }

                i++;
                return element;
            }

            if (Starts(text, i, "<![CDATA["))
            {
                i = After(text, i + 9, "]]>");
                element.HasText = true;
            }
            else if (Starts(text, i, "<!--") || Starts(text, i, "<?"))
            {
                SkipProlog(text, ref i);
            }
            else
            {
                element.Children.Add(ReadElement(text, ref i, depth + 1));
            }
        }
    }

    // A start tag from its name on: its attributes, with i past the closing '>' or "/>".
    private static Dictionary<string, string> StartTag(ReadOnlySpan<char> text, ref int i, out string name, out bool empty)
    {
        name = ReadName(text, ref i);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            var spaced = SkipSpace(text, ref i);
            if (i >= text.Length)
            {
                throw new FormatException($"the start tag of <{name}> is not closed");
            }

            if (text[i] == '>' || Starts(text, i, "/>"))
            {
                empty = text[i] == '/';
                i += empty ? 2 : 1;
                return attributes;
            }

            if (!spaced)
            {
                throw new FormatException($"unexpected '{text[i]}' in the start tag of <{name}>");
            }

            var attribute = ReadName(text, ref i);
            SkipSpace(text, ref i);
            if (i >= text.Length || text[i] != '=')
            {
                throw new FormatException($"attribute {attribute} has no value");
            }

            i++;
            SkipSpace(text, ref i);
            if (i >= text.Length || text[i] is not ('"' or '\''))
            {
                throw new FormatException($"attribute {attribute} is not quoted");
            }

            var quote = text[i];
            var end = text[(i + 1)..].IndexOf(quote);
            if (end < 0)
            {
                throw new FormatException($"attribute {attribute} is not closed");
            }

            if (!attributes.TryAdd(attribute, Decode(text.Slice(i + 1, end))))
            {
                throw new FormatException($"attribute {attribute} is given twice");
            }

            i += end + 2;
        }
    }

    private static string ReadName(ReadOnlySpan<char> text, ref int i)
    {
        var start = i;
        while (i < text.Length && (IsNameStart(text[i]) || char.IsAsciiDigit(text[i]) || text[i] is '-' or '.'))
        {
            i++;
        }

        if (i == start)
        {
            throw new FormatException("a name was expected in a tag");
        }

        return text[start..i].ToString();
    }

    private static string Decode(ReadOnlySpan<char> value)
    {
        if (!value.Contains('&'))
        {
            return value.ToString();
        }

        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var semi = value[i] == '&' ? value[i..].IndexOf(';') : -1;
            if (semi < 0)
            {
                sb.Append(value[i]);
                continue;
            }

            var entity = value.Slice(i + 1, semi - 1);
            switch (entity)
            {
                case "amp": sb.Append('&'); break;
                case "lt": sb.Append('<'); break;
                case "gt": sb.Append('>'); break;
                case "quot": sb.Append('"'); break;
                case "apos": sb.Append('\''); break;
                default:
                    var hex = entity.StartsWith("#x") || entity.StartsWith("#X");
                    if (entity.StartsWith("#") && int.TryParse(entity[(hex ? 2 : 1)..], hex ? System.Globalization.NumberStyles.HexNumber : System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code)
                        && code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                    {
                        sb.Append(char.ConvertFromUtf32(code));
                        break;
                    }

                    throw new FormatException($"unknown reference &{entity.ToString()};");
            }

            i += semi;
        }

        return sb.ToString();
    }

    // A document type: to its closing '>', past an internal subset in brackets and quoted literals.
    private static int AfterDocumentType(ReadOnlySpan<char> text, int i)
    {
        var depth = 0;
        for (; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '"' or '\'':
                    var end = text[(i + 1)..].IndexOf(text[i]);
                    if (end < 0)
                    {
                        throw new FormatException("the document type is not closed");
                    }

                    i += end + 1;
                    break;
                case '[':
                    depth++;
                    break;
                case ']':
                    depth--;
                    break;
                case '>' when depth <= 0:
                    return i + 1;
            }
        }

        throw new FormatException("the document type is not closed");
    }

    private static int After(ReadOnlySpan<char> text, int i, string end)
    {
        var at = text[i..].IndexOf(end, StringComparison.Ordinal);
        return at < 0 ? throw new FormatException($"'{end}' is missing") : i + at + end.Length;
    }

    private static bool SkipSpace(ReadOnlySpan<char> text, ref int i)
    {
        var start = i;
        while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n')
        {
            i++;
        }

        return i > start;
    }

    private static bool Starts(ReadOnlySpan<char> text, int i, string prefix) =>
        text[Math.Min(i, text.Length)..].StartsWith(prefix, StringComparison.Ordinal);

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c is '_' or ':' || c > 0x7F;
}

/// <summary>One element of an SVG document: its name, its attributes, its child elements, and whether it holds text.</summary>
public sealed class SvgElement(string name, Dictionary<string, string> attributes)
{
    public string Name { get; } = name;

    public Dictionary<string, string> Attributes { get; } = attributes;

    public List<SvgElement> Children { get; } = [];

    public bool HasText { get; set; }
}

using System.Xml;
using System.Xml.Linq;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// Reads a language's strings file: an XML document whose root's direct children named "string" are the
/// entries, the attribute "name" the tag and the element's whole text the text. Anything else is ignored.
/// </summary>
public static class StringsFile
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>The tag table in document order.</summary>
    /// <exception cref="FormatException">Not well-formed XML, an entry without a name, or a tag given twice.</exception>
    public static Dictionary<string, string> Parse(string xml)
    {
        XDocument doc;
        try
        {
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, ReaderSettings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException($"not well-formed XML: {e.Message}", e);
        }

        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.Root!.Elements("string"))
        {
            var name = entry.Attribute("name")?.Value;
            if (string.IsNullOrEmpty(name))
            {
                throw new FormatException($"a string entry without a name (line {((IXmlLineInfo)entry).LineNumber})");
            }

            if (!tags.TryAdd(name, entry.Value))
            {
                throw new FormatException($"the tag \"{name}\" is given twice");
            }
        }

        return tags;
    }
}

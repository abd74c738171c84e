/*
 * Holds the strings parser to the behaviour of System.Xml by running both on the same text.
 * AssertSame does the comparison: Reference builds the expected table with XDocument, Kind reduces
 * fault messages to comparable ones, and tables must agree in content and order. The inputs go
 * from shipped files through a hand-written table to very deep, very long and randomly edited
 * documents. Line numbers in faults are checked apart, since the comparison drops them.
 */
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Tests.Hardening;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>
/// The strings file reader against a System.Xml reading of the same text: every shipped language and a table
/// of edge and malformed documents must give the same table, or both be refused for the same reason.
/// </summary>
public class StringsFileReaderTests
{
    [Fact]
    public void Every_shipped_language_file_reads_as_an_XML_reader_reads_it()
    {
        var files = Directory.GetFiles(Path.Combine(GameHarness.assetsFolder, "lang"), "*.xml");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var ours = StringsFile.Parse(text);
            // Two empty tables would compare equal, so a minimum count guards against both readers
            // finding nothing.
            Assert.True(ours.Count > 50, file);
            // Comparing lists and not dictionaries makes the order count too: entries must come
            // out as they stand in the file.
            Assert.Equal(Reference(text).ToList(), ours.ToList());
        }

        // As the game reads a file: a UTF-8 byte order mark is taken off with the decoding.
        var path = Path.Combine(Path.GetTempPath(), $"hexfill-bom-{Guid.NewGuid():N}.xml");
        try
        {
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(files[0])]);
            Assert.Equal(StringsFile.Parse(File.ReadAllText(files[0])).ToList(), StringsFile.Parse(File.ReadAllText(path)).ToList());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The rows give only the input. Reference decides whether each is read or refused, so the
    /// group headings are a guide and are not asserted. The last group also shows which fault wins:
    /// with a, unnamed, a it is the missing name, with a, a, unnamed the repeated tag, and
    /// &amp;bad; at the end outranks an earlier nameless entry.
    /// </summary>
    public static TheoryData<string> Documents => new()
    {
        // Well-formed
        "<resources/>",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<resources><string name=\"a\">A</string></resources>",
        "<?xml version='1.0' standalone='yes' ?><r><string name='a'>A</string></r>",
        "<r><string name=\"a\"><![CDATA[<b>bold</b> & ]]]]>more</string></r>",
        "<r><string name=\"a\">Tom &amp; &lt;Jerry&gt; &quot;&apos; &#65;&#x42;&#x1F600;&#10;</string></r>",
        "<r><string name=\"a\">one\r\ntwo\rthree\n</string><string name=\"b\">&#13;</string></r>",
        "<r><string name=\"a\">x<!-- a comment --><?pi some data?>y</string></r>",
        "<r><string name=\"a\">  <b>nested <i>deep</i></b>  </string><b><string name=\"c\">not an entry</string></b></r>",
        "<r><string name=\" spaced\tname\r\n\">x</string><string name=\"&#9;t\">y</string></r>",
        "<r><string name=\"a\" other=\"1\" xml:lang=\"de\">x</string><string  name = 'b' >y</string ></r>",
        "<r xmlns=\"urn:x\"><string name=\"a\">in a namespace: no entry</string></r>",
        "<r xmlns:p=\"urn:p\"><p:string name=\"a\">prefixed</p:string><string p:name=\"b\">no name</string></r>",
        "<r xmlns=\"urn:x\"><string xmlns=\"\" name=\"a\">back in no namespace</string></r>",
        "<!-- before --><?pi?>\n<r><string name=\"a\">x</string></r>\n<!-- after -->\n",
        "<r><string name=\"a\"/><string name=\"b\"></string><string name=\"c\">]></string></r>",
        "<r><string name=\"ä名\">unicode name</string><ñ:x xmlns:ñ=\"urn:n\"/></r>",
        "<r>\n  <string name=\"a\">x</string>\n  <string>\n</string>\n</r>",
        // Not well-formed
        "",
        "   ",
        "just text",
        "<r><string name=\"a\">Broken</r>",
        "<r><string name=\"a\">x</string>",
        "<r><string name=\"a\">Tom & Jerry</string></r>",
        "<r><string name=\"a\">&nbsp;</string></r>",
        "<r><string name=\"a\">&#0;</string></r>",
        "<r><string name=\"a\">&#xD800;</string></r>",
        "<r><string name=\"a\">&#x110000;</string></r>",
        "<r><string name=\"a\">&#X41;</string></r>",
        "<r><string name=\"a\">&#;</string></r>",
        "<r><string name=\"a\">\u0001</string></r>",
        "<r><string name=\"a\">\uD800</string></r>",
        "<r><string name=\"a\">a ]]> b</string></r>",
        "<r><string name=\"a\">x</String></r>",
        "<r><string name=a>x</string></r>",
        "<r><string name=\"a<\">x</string></r>",
        "<r><string name=\"a\" name=\"b\">x</string></r>",
        "<r><string name=\"a\"name2=\"b\">x</string></r>",
        "<r xmlns:p=\"urn:p\" xmlns:q=\"urn:p\"><x p:a=\"1\" q:a=\"2\"/></r>",
        "<r><p:string name=\"a\">x</p:string></r>",
        "<r xmlns:p=\"\"/>",
        "<r><a:b:c/></r>",
        "<r><!-- a -- b --></r>",
        "<r><!-- a ---></r>",
        "<r><![CDATA[never closed</r>",
        "<![CDATA[x]]><r/>",
        "<!DOCTYPE r [<!ENTITY e \"x\">]><r>&e;</r>",
        "<r/><r/>",
        "<r/>text",
        "text<r/>",
        " <?xml version=\"1.0\"?><r/>",
        "<r><?xml version=\"1.0\"?></r>",
        "<?xml version=\"1.1\"?><r/>",
        "\uFEFF<?xml version=\"1.0\"?><r/>",
        "<?xml encoding=\"utf-8\"?><r/>",
        "<?xml version=\"1.0\" standalone=\"maybe\"?><r/>",
        "<?xml version=\"1.0\"encoding=\"utf-8\"?><r/>",
        "<r><1a/></r>",
        "<r><string name=\"a\">x</string",
        "<r",
        "<",
        // Well-formed, but not a good strings file
        "<r><string name=\"a\">A</string><string name=\"a\">B</string></r>",
        "<r><string>Anonymous</string></r>",
        "<r><string name=\"\">Empty name</string></r>",
        "<r><string name=\"a\">A</string><string>B</string><string name=\"a\">C</string></r>",
        "<r><string name=\"a\">A</string><string name=\"a\">B</string><string>C</string></r>",
        "<r><string>A</string><string name=\"b\">B</string>&bad;</r>",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_reads_or_fails_as_an_XML_reader_has_it(string xml) => AssertSame(xml);

    [Fact]
    public void Deep_nesting_and_a_very_long_text_read_as_an_XML_reader_reads_them()
    {
        // A reader that recursed per element could exhaust the stack at this depth, and .NET can't
        // catch that overflow, so nesting must not cost call depth.
        const int depth = 20_000;
        var deep = "<r><string name=\"deep\">" + string.Concat(Enumerable.Repeat("<b>", depth)) + "core" +
            string.Concat(Enumerable.Repeat("</b>", depth)) + "</string></r>";
        Assert.Equal("core", AssertSame(deep)!["deep"]);

        // The inner elements are still open when the string element is closed, so both readers
        // refuse the text and AssertSame gives null.
        var unclosed = "<r><string name=\"deep\">" + string.Concat(Enumerable.Repeat("<b>", depth)) + "</string></r>";
        Assert.Null(AssertSame(unclosed));

        // Each repeat is 33 characters in the file and 29 once the entity is one character, so
        // 1,160,000 are expected. The length is enough here, since AssertSame has compared the
        // content already.
        var body = string.Concat(Enumerable.Repeat("Füll das Sechseck &amp; räum ab. ", 40_000));
        Assert.Equal(body.Replace("&amp;", "&", StringComparison.Ordinal).Length,
            AssertSame($"<r><string name=\"long\">{body}</string></r>")!["long"].Length);
    }

    [Fact]
    public void Mutated_documents_read_or_fail_as_an_XML_reader_has_them()
    {
        // The fixture mixes a declaration, a namespace, comments, references, CDATA, an
        // instruction and an empty element, so a few edits can reach many paths of the parser.
        const string fixture = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<resources lang='x' xmlns:p=\"urn:p\">\n" +
            "  <!-- a comment -->\n  <string name=\"a\">Tom &amp; &#74;erry</string>\n  <string name=\"b\"><![CDATA[<i>]]>x<b p:k=\"1\">y</b></string>\n" +
            "  <?pi data?><p:other name=\"c\"/>\n</resources>\n";
        // Characters that shape XML, a few that occur in names and references, and two that XML
        // forbids on their own: a control character and half of a surrogate pair.
        const string alphabet = "<>&;#x/!-[]?=:\"' \n\rabp1\u0001\uD800\u00E9";
        var count = FuzzSize.Full ? 400_000 : 20_000;
        // The fixed seed repeats the same edits in each run, and the short run is the beginning of
        // the full one, so a reported mutation number can be found again.
        var random = new Random(21);
        for (var i = 0; i < count; i++)
        {
            var text = new StringBuilder(fixture);
            // One to three edits, as the upper bound of Next is exclusive.
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                var at = random.Next(text.Length);
                var c = alphabet[random.Next(alphabet.Length)];
                switch (random.Next(3))
                {
                    case 0: text.Insert(at, c); break;
                    case 1: text.Remove(at, 1); break;
                    default: text[at] = c; break;
                }
            }

            var xml = text.ToString();
            try
            {
                AssertSame(xml);
            }
            catch (Exception e)
            {
                // A difference, or a crash of the reader: either way the text that shows it.
                throw new Xunit.Sdk.XunitException($"mutation {i} differs: {JsonSerializer.Serialize(xml)}\n{e.Message}");
            }
        }
    }

    [Fact]
    public void A_fault_names_its_line()
    {
        var e = Assert.Throws<FormatException>(() => StringsFile.Parse("<r>\n  <string name=\"a\">x</string>\r\n  <string>y</string>\n</r>"));
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
        // Blank lines count, and the line named is that of the bare ampersand.
        e = Assert.Throws<FormatException>(() => StringsFile.Parse("<r>\n\n  <string name=\"a\">Tom & Jerry</string></r>"));
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
    }

    // Both readers give the same table, or both refuse the text for the same kind of fault (then null).
    private static Dictionary<string, string>? AssertSame(string xml)
    {
        Dictionary<string, string>? expected = null, actual = null;
        string? expectedFault = null, actualFault = null;
        try
        {
            expected = Reference(xml);
        }
        catch (FormatException e)
        {
            expectedFault = Kind(e.Message);
        }

        // Only FormatException counts as a refusal; another exception from the parser escapes and
        // fails the test.
        try
        {
            actual = StringsFile.Parse(xml);
        }
        catch (FormatException e)
        {
            actualFault = Kind(e.Message);
        }

        Assert.Equal(expectedFault, actualFault);
        Assert.Equal(expected?.ToList(), actual?.ToList());
        return actual;
    }

    /// <summary>
    /// Cuts messages down to what both readers can agree on. The wording of an XML fault and the
    /// line numbers may differ, so these become a fixed phrase; a repeated tag keeps its full
    /// message, so both must name the same tag. Anything else is marked unexpected and can't equal
    /// a fault from Reference, which throws only the first three kinds.
    /// </summary>
    private static string Kind(string message) =>
        message.StartsWith("not well-formed XML: ", StringComparison.Ordinal) ? "not well-formed"
        : message.StartsWith("a string entry without a name (line ", StringComparison.Ordinal) ? "without a name"
        : message.Contains("is given twice", StringComparison.Ordinal) ? message
        : "unexpected: " + message;

    // How the game read these files with System.Xml.
    private static Dictionary<string, string> Reference(string xml)
    {
        XDocument doc;
        try
        {
            using var text = new StringReader(xml);
            // A document type is prohibited, so it throws and counts as not well-formed.
            using var reader = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true });
            // The whole document is loaded before an entry is looked at, so a syntax error at the
            // end wins over a nameless or repeated entry.
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException($"not well-formed XML: {e.Message}", e);
        }

        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        // Elements gives only direct children of the root in no namespace, in document order, so
        // the first faulty entry decides the fault.
        foreach (var entry in doc.Root!.Elements("string"))
        {
            var name = entry.Attribute("name")?.Value;
            if (string.IsNullOrEmpty(name))
            {
                throw new FormatException($"a string entry without a name (line {((IXmlLineInfo)entry).LineNumber})");
            }

            // Value joins the text inside the entry, nested elements included, and keeps its
            // spaces.
            if (!tags.TryAdd(name, entry.Value))
            {
                throw new FormatException($"the tag \"{name}\" is given twice");
            }
        }

        return tags;
    }
}

/*
 * Turns the text of a strings file into a tag table with a hand-written, single-pass XML reader.
 * Parse makes one Reader per document; Read takes the declaration, the surroundings of the root
 * and then Content, which loops over markup and text while a stack holds the open elements.
 * StartTag recognises an entry, the text methods collect into a shared buffer while one is open,
 * and Close stores the result. Syntax faults throw at once with line and position, while a
 * nameless or repeated entry is remembered and thrown only after the whole document has been read.
 */
using System.Text;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// Reads a language's strings file: an XML document whose root's direct children named "string" are the
/// entries, the attribute "name" the tag and the element's whole text the text. Anything else is ignored.
/// </summary>
/// <remarks>
/// A reader of its own rather than System.Xml: the files are small and plain, and the XML assemblies would
/// stay mapped for the whole session (about 3 MB resident) for this one read. It checks everything that makes
/// a document well-formed XML with namespaces, so a file the game reads is a file any XML tool reads the same
/// way; a document type declaration is refused, as external entities are never wanted here.
/// </remarks>
public static class StringsFile
{
    /// <summary>The tag table in document order.</summary>
    /// <exception cref="FormatException">Not well-formed XML, an entry without a name, or a tag given twice.</exception>
    public static Dictionary<string, string> Parse(string xml) => new Reader(xml).Read();

    /// <summary>
    /// Holds the position and tables of one document, so an instance serves for a single Read.
    /// </summary>
    private sealed class Reader(string s)
    {
        private const string XmlNamespace = "http://www.w3.org/XML/1998/namespace";
        private const string XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

        /// <summary>
        /// A stack of the namespace declarations in scope, the innermost last.
        /// </summary>
        private readonly List<(string Prefix, string Uri)> bindings = [];
        /// <summary>
        /// The stack of open elements. Bindings is the number of namespace bindings before the
        /// element added its own, which is what Close cuts back to.
        /// </summary>
        private readonly List<(string QName, int Bindings)> open = [];
        /// <summary>
        /// The attributes of the start tag being read, each with the place where it begins, for
        /// fault messages.
        /// </summary>
        private readonly List<(string QName, string Value, int Line, int Column)> attributes = [];
        private readonly StringBuilder text = new();
        private readonly StringBuilder value = new();
        private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
        /// <summary>
        /// Index of the next unread character. Code that moves it past a line end must also call
        /// NewLine, or the places in later faults are wrong; Advance and Char do both.
        /// </summary>
        private int pos;
        private int line = 1;
        /// <summary>
        /// Index of the first character of the current line; a column is pos - lineStart + 1.
        /// </summary>
        private int lineStart;

        // The entry being read: its tag (null while outside an entry or for a nameless one) and its depth.
        private string? entryName;
        /// <summary>
        /// The number of elements open around the entry, which is 1 for a child of the root, or -1
        /// outside an entry.
        /// </summary>
        private int entryDepth = -1;
        /// <summary>
        /// The first fault in the entries themselves. It waits until the end so that a syntax fault
        /// further on is reported in its place.
        /// </summary>
        private string? firstFault;

        public Dictionary<string, string> Read()
        {
            // The character after "xml" is checked because a processing instruction such as
            // "xml-stylesheet" may also open the file; that one is left to Misc.
            if (StartsWith("<?xml") && pos + 5 < s.Length && (IsSpace(s[pos + 5]) || s[pos + 5] == '?'))
            {
                Declaration();
            }

            Misc(beforeRoot: true);
            if (pos >= s.Length)
            {
                throw Fault("the root element is missing");
            }

            // Misc throws on anything but '<' here, so StartTag can step over that character
            // unchecked.
            Content();
            Misc(beforeRoot: false);
            if (pos < s.Length)
            {
                throw Fault("there is more than one root element or text after it");
            }

            return firstFault is null ? tags : throw new FormatException(firstFault);
        }

        // Comments, processing instructions and white space around the root element.
        private void Misc(bool beforeRoot)
        {
            while (true)
            {
                while (pos < s.Length && IsSpace(s[pos]))
                {
                    Advance();
                }

                if (StartsWith("<!--"))
                {
                    Comment();
                }
                else if (StartsWith("<?"))
                {
                    ProcessingInstruction();
                }
                else if (StartsWith("<!DOCTYPE"))
                {
                    throw Fault("a document type declaration is not allowed");
                }
                else if (beforeRoot && pos < s.Length && s[pos] != '<')
                {
                    throw Fault("text before the root element");
                }
                else
                {
                    // Reached at the end of the input, at markup that is none of the above or,
                    // after the root, at stray text, which Read then reports.
                    return;
                }
            }
        }

        /// <summary>
        /// The three attributes are taken in fixed order. With standalone before encoding, encoding
        /// is still unread when "?&gt;" is expected, and that is a fault.
        /// </summary>
        private void Declaration()
        {
            pos += 5;
            var version = DeclarationAttribute("version", required: true);
            // Readers take any version of the form 1.0 (with anything after it) as the XML they know.
            if (version is null || !version.StartsWith("1.0", StringComparison.Ordinal))
            {
                throw Fault($"the version \"{version}\" is not an XML version");
            }

            // The text is decoded already, so the encoding it names is not looked up.
            _ = DeclarationAttribute("encoding", required: false);
            var standalone = DeclarationAttribute("standalone", required: false);
            if (standalone is not null && standalone is not ("yes" or "no"))
            {
                throw Fault("standalone must be \"yes\" or \"no\"");
            }

            SkipSpace();
            Expect("?>", "the XML declaration is not closed");
        }

        /// <summary>
        /// Reads one attribute of the declaration. When an optional one is absent, pos goes back to
        /// before the white space, so that the next call finds the space it requires.
        /// </summary>
        private string? DeclarationAttribute(string name, bool required)
        {
            var save = pos;
            var spaced = SkipSpace();
            if (!StartsWith(name))
            {
                pos = save;
                return required ? throw Fault("the XML declaration has no version") : null;
            }

            if (!spaced)
            {
                throw Fault("white space is missing in the XML declaration");
            }

            pos += name.Length;
            SkipSpace();
            Expect("=", "'=' is missing in the XML declaration");
            SkipSpace();
            // At the end of the input '\0' stands in, which fails the quote test and gives the
            // ordinary fault instead of an index error.
            var quote = pos < s.Length ? s[pos] : '\0';
            if (quote is not ('"' or '\''))
            {
                throw Fault("a value in the XML declaration is not quoted");
            }

            var end = s.IndexOf(quote, pos + 1);
            if (end < 0)
            {
                throw Fault("a value in the XML declaration is not closed");
            }

            var result = s[(pos + 1)..end];
            // Line ends are among the refused characters, so pos can jump past the value below
            // without counting lines.
            if (result.AsSpan().IndexOfAny("<>&'\"\t\n\r") >= 0)
            {
                throw Fault("a bad value in the XML declaration");
            }

            // A surrogate pair passes as one character; half a pair fails IsXmlChar.
            for (var i = 0; i < result.Length; i++)
            {
                var c = result[i];
                if (char.IsHighSurrogate(c) && i + 1 < result.Length && char.IsLowSurrogate(result[i + 1]))
                {
                    i++;
                }
                else if (!IsXmlChar(c))
                {
                    throw Fault($"the character U+{(int)c:X4} is not allowed");
                }
            }

            pos = end + 1;
            return result;
        }

        // The root element and everything in it, without recursion so that any depth of nesting is safe.
        private void Content()
        {
            // Pushes the root, so the loop runs until its end tag empties the stack. A root
            // written as an empty element is closed already and the loop is skipped.
            StartTag();
            while (open.Count > 0)
            {
                if (pos >= s.Length)
                {
                    throw Fault($"the element \"{open[^1].QName}\" is not closed");
                }

                var c = s[pos];
                if (c == '<')
                {
                    // The longer openings are tested before the bare "<!", which would otherwise
                    // catch comments and CDATA sections too.
                    if (StartsWith("</"))
                    {
                        EndTag();
                    }
                    else if (StartsWith("<!--"))
                    {
                        Comment();
                    }
                    else if (StartsWith("<![CDATA["))
                    {
                        CData();
                    }
                    else if (StartsWith("<?"))
                    {
                        ProcessingInstruction();
                    }
                    else if (StartsWith("<!"))
                    {
                        throw Fault("unexpected markup");
                    }
                    else
                    {
                        StartTag();
                    }
                }
                else if (c == '&')
                {
                    Reference(InEntry ? text : null);
                }
                else
                {
                    CharData();
                }
            }
        }

        /// <summary>
        /// Also true inside elements nested in an entry, so their text joins the entry's: "x", then
        /// a child holding "y", gives "xy".
        /// </summary>
        private bool InEntry => entryDepth >= 0;

        /// <summary>
        /// Reads up to the next '&lt;', '&amp;' or the end of the input. Only tags open or close an
        /// entry, so whether to collect is settled once for the run.
        /// </summary>
        private void CharData()
        {
            var collect = InEntry;
            while (pos < s.Length)
            {
                var c = s[pos];
                if (c is '<' or '&')
                {
                    return;
                }

                if (c == ']' && StartsWith("]]>"))
                {
                    throw Fault("']]>' is not allowed in text");
                }

                Char(collect ? text : null);
            }
        }

        // One character of text, checked, with line ends made "\n" as XML does.
        private void Char(StringBuilder? into)
        {
            var c = s[pos];
            if (c == '\r')
            {
                // pos moves first because NewLine takes it as the start of the next line.
                pos++;
                if (pos < s.Length && s[pos] == '\n')
                {
                    pos++;
                }

                NewLine();
                into?.Append('\n');
                return;
            }

            if (c == '\n')
            {
                pos++;
                NewLine();
                into?.Append('\n');
                return;
            }

            // A pair is copied as its two halves in one step. A low half on its own falls through
            // to IsXmlChar, which refuses it.
            if (char.IsHighSurrogate(c))
            {
                if (pos + 1 >= s.Length || !char.IsLowSurrogate(s[pos + 1]))
                {
                    throw Fault("an invalid character");
                }

                into?.Append(c).Append(s[pos + 1]);
                pos += 2;
                return;
            }

            if (!IsXmlChar(c))
            {
                throw Fault($"the character U+{(int)c:X4} is not allowed");
            }

            into?.Append(c);
            pos++;
        }

        /// <summary>
        /// Replaces the reference at pos with its character; with null it is checked but not kept.
        /// </summary>
        private void Reference(StringBuilder? into)
        {
            // The ';' found may lie far ahead, as in "a & b; c". The body is then " b", which is
            // no entity, so the '&' is reported.
            var semi = s.IndexOf(';', pos + 1);
            if (semi < 0 || semi == pos + 1)
            {
                throw Fault("a '&' that does not start a reference");
            }

            var body = s.AsSpan(pos + 1, semi - pos - 1);
            if (body[0] == '#')
            {
                // Only a small 'x' marks hexadecimal; a capital one is then read as a digit and
                // refused.
                var hex = body.Length > 1 && body[1] == 'x';
                var digits = body[(hex ? 2 : 1)..];
                var code = 0;
                if (digits.Length == 0)
                {
                    throw Fault("a character reference without digits");
                }

                foreach (var d in digits)
                {
                    var v = d is >= '0' and <= '9' ? d - '0'
                        : hex && d is >= 'a' and <= 'f' ? d - 'a' + 10
                        : hex && d is >= 'A' and <= 'F' ? d - 'A' + 10
                        : -1;
                    if (v < 0)
                    {
                        throw Fault("a character reference with a bad digit");
                    }

                    // For "&#x41;" the code goes 4, then 4 * 16 + 1 = 65, the letter 'A'. Testing
                    // the range after each digit keeps it far below integer overflow however many
                    // digits follow.
                    code = code * (hex ? 16 : 10) + v;
                    if (code > 0x10FFFF)
                    {
                        throw Fault("a character reference out of range");
                    }
                }

                // Codes from 0x10000 up do not fit one char and are added as a surrogate pair; the
                // cast to char below is exact only for smaller ones.
                if (code >= 0x10000)
                {
                    into?.Append(char.ConvertFromUtf32(code));
                }
                else if (IsXmlChar((char)code) && !char.IsSurrogate((char)code))
                {
                    into?.Append((char)code);
                }
                else
                {
                    throw Fault($"the character reference &#{digits}; is not a character XML allows");
                }
            }
            else
            {
                // These five are the entities XML itself defines. More would need a document type
                // declaration, which Misc refuses.
                var named = body switch
                {
                    "lt" => '<',
                    "gt" => '>',
                    "amp" => '&',
                    "apos" => '\'',
                    "quot" => '"',
                    _ => throw Fault(IsName(body) ? $"the entity \"{body}\" is not defined" : "a '&' that does not start a reference"),
                };
                into?.Append(named);
            }

            pos = semi + 1;
        }

        /// <summary>
        /// Two hyphens may stand only in the closing mark, so a comment ending in "---&gt;" is a
        /// fault: its first two hyphens are followed by a third, not by '&gt;'.
        /// </summary>
        private void Comment()
        {
            pos += 4;
            while (true)
            {
                if (pos >= s.Length)
                {
                    throw Fault("a comment is not closed");
                }

                if (s[pos] == '-' && pos + 1 < s.Length && s[pos + 1] == '-')
                {
                    if (pos + 2 < s.Length && s[pos + 2] == '>')
                    {
                        pos += 3;
                        return;
                    }

                    throw Fault("'--' is not allowed in a comment");
                }

                // The text is dropped, but its characters are still checked and its lines counted.
                Char(null);
            }
        }

        /// <summary>
        /// '&lt;' and '&amp;' are plain text here. For "a]]]&gt;" the first ']' does not start the
        /// closing mark and is kept, which gives "a]".
        /// </summary>
        private void CData()
        {
            pos += 9;
            var collect = InEntry;
            while (true)
            {
                if (pos >= s.Length)
                {
                    throw Fault("a CDATA section is not closed");
                }

                if (s[pos] == ']' && StartsWith("]]>"))
                {
                    pos += 3;
                    return;
                }

                Char(collect ? text : null);
            }
        }

        /// <summary>
        /// Checks the instruction and drops it, inside an entry as well.
        /// </summary>
        private void ProcessingInstruction()
        {
            pos += 2;
            var target = Name("a processing instruction without a target");
            // The name is refused in any mix of case, so a declaration after leading white space
            // or a comment ends here.
            if (target.Equals("xml", StringComparison.OrdinalIgnoreCase))
            {
                throw Fault("an XML declaration is only allowed at the very start");
            }

            if (target.Contains(':', StringComparison.Ordinal))
            {
                throw Fault("a processing instruction target may not hold ':'");
            }

            if (!StartsWith("?>") && !SkipSpace())
            {
                throw Fault("white space is missing after a processing instruction target");
            }

            while (!StartsWith("?>"))
            {
                if (pos >= s.Length)
                {
                    throw Fault("a processing instruction is not closed");
                }

                Char(null);
            }

            pos += 2;
        }

        private void StartTag()
        {
            // Kept because the tag may span several lines and a nameless entry is reported at its
            // first.
            var tagLine = line;
            pos++;
            var qname = Name("'<' that does not start an element");
            attributes.Clear();
            while (true)
            {
                var spaced = SkipSpace();
                if (pos >= s.Length)
                {
                    throw Fault($"the start tag of \"{qname}\" is not closed");
                }

                if (s[pos] is '>' or '/')
                {
                    break;
                }

                // Catches two attributes run together, such as a="1"b="2".
                if (!spaced)
                {
                    throw Fault($"white space is missing between attributes of \"{qname}\"");
                }

                // Taken before the name is read, so a duplicate is reported where the attribute
                // begins and not after its value.
                var (attrLine, attrColumn) = (line, pos - lineStart + 1);
                var attr = Name($"a bad attribute name in \"{qname}\"");
                SkipSpace();
                Expect("=", $"the attribute \"{attr}\" has no value");
                SkipSpace();
                var attrValue = AttributeValue();
                foreach (var a in attributes)
                {
                    if (a.QName == attr)
                    {
                        throw Fault($"the attribute \"{attr}\" is given twice", attrLine, attrColumn);
                    }
                }

                attributes.Add((attr, attrValue, attrLine, attrColumn));
            }

            // The '/' must be followed directly by '>'; a space between them is a fault.
            var empty = s[pos] == '/';
            Expect(empty ? "/>" : ">", $"the start tag of \"{qname}\" is not closed");

            // All declarations are entered before any prefix is looked up, since a tag may use a
            // prefix ahead of the attribute that declares it. The mark is taken first so that
            // Close removes exactly this element's own.
            var mark = bindings.Count;
            foreach (var a in attributes)
            {
                Declare(a.QName, a.Value);
            }

            var (prefix, _) = Split(qname);
            if (prefix == "xmlns")
            {
                throw Fault("an element name may not have the prefix \"xmlns\"");
            }

            // Empty only when no default namespace applies. If the root sets one, children named
            // "string" inherit it and are not entries unless they reset it.
            var ns = Resolve(prefix, forElement: true);
            // Names spelled alike were caught above. This finds the same attribute under two
            // prefixes: p:x and q:x clash when both prefixes are bound to one namespace.
            for (var i = 0; i < attributes.Count; i++)
            {
                var (p, local) = Split(attributes[i].QName);
                if (p.Length == 0 || p == "xmlns")
                {
                    continue;
                }

                var uri = Resolve(p, forElement: false);
                for (var j = 0; j < i; j++)
                {
                    var (q, otherLocal) = Split(attributes[j].QName);
                    if (q.Length > 0 && q != "xmlns" && otherLocal == local && Resolve(q, forElement: false) == uri)
                    {
                        throw Fault($"the attribute \"{local}\" of namespace \"{uri}\" is given twice", attributes[i].Line, attributes[i].Column);
                    }
                }
            }

            // A direct child of the root named "string", in no namespace, is an entry.
            if (open.Count == 1 && qname == "string" && ns.Length == 0)
            {
                string? name = null;
                foreach (var a in attributes)
                {
                    if (a.QName == "name")
                    {
                        name = a.Value;
                    }
                }

                if (string.IsNullOrEmpty(name))
                {
                    // Reading goes on with an empty name, which keeps Close from storing the
                    // entry.
                    firstFault ??= $"a string entry without a name (line {tagLine})";
                }

                entryName = name;
                // Equals the stack's size before this element is pushed, and so its size again
                // once Close has popped it.
                entryDepth = 1;
                text.Clear();
            }

            // Pushed even when empty, so that Close handles both forms alike; an empty entry is
            // stored with the text "".
            open.Add((qname, mark));
            if (empty)
            {
                Close();
            }
        }

        private void EndTag()
        {
            pos += 2;
            var qname = Name("a bad end tag");
            SkipSpace();
            Expect(">", $"the end tag of \"{qname}\" is not closed");
            // Content calls this only while an element is open, so the stack has a top. Names are
            // compared as written: another prefix for the same namespace does not match.
            if (qname != open[^1].QName)
            {
                throw Fault($"the end tag \"{qname}\" does not match the start tag \"{open[^1].QName}\"");
            }

            Close();
        }

        /// <summary>
        /// Pops the innermost element, ends the scope of its namespaces and stores the entry if
        /// this was its end.
        /// </summary>
        private void Close()
        {
            var (_, mark) = open[^1];
            open.RemoveAt(open.Count - 1);
            bindings.RemoveRange(mark, bindings.Count - mark);
            // Compared after the pop: an entry leaves 1 open element, equal to its depth, while a
            // child inside it leaves 2 or more and does not end it.
            if (entryDepth == open.Count)
            {
                // TryAdd keeps the first text of a repeated tag, though Read then throws rather
                // than return the table.
                if (!string.IsNullOrEmpty(entryName) && !tags.TryAdd(entryName, text.ToString()))
                {
                    firstFault ??= $"the tag \"{entryName}\" is given twice";
                }

                entryName = null;
                entryDepth = -1;
            }
        }

        /// <summary>
        /// Enters the binding if the attribute is a namespace declaration and ignores it otherwise:
        /// "xmlns" sets the default, "xmlns:p" binds "p".
        /// </summary>
        private void Declare(string qname, string uri)
        {
            string prefix;
            if (qname == "xmlns")
            {
                prefix = "";
            }
            else if (qname.StartsWith("xmlns:", StringComparison.Ordinal))
            {
                prefix = qname[6..];
                // A prefix cannot be unbound, but a plain "xmlns" with an empty value is accepted
                // and switches the default namespace off.
                if (uri.Length == 0)
                {
                    throw Fault($"the prefix \"{prefix}\" is bound to an empty namespace");
                }
            }
            else
            {
                return;
            }

            // The prefix "xml" and its namespace belong only to each other, so the comparison is
            // true, and a fault, when just one of the two is present.
            if (prefix == "xmlns" || uri == XmlnsNamespace || (prefix == "xml") != (uri == XmlNamespace))
            {
                throw Fault($"the prefix \"{prefix}\" may not be bound to \"{uri}\"");
            }

            bindings.Add((prefix, uri));
        }

        /// <summary>
        /// Finds the namespace a prefix stands for at this point, or throws if it is not declared.
        /// </summary>
        private string Resolve(string prefix, bool forElement)
        {
            if (prefix == "xml")
            {
                return XmlNamespace;
            }

            // The default namespace applies to elements only; an attribute without a prefix has
            // none.
            if (prefix.Length == 0 && !forElement)
            {
                return "";
            }

            // Searched from the end so that an inner declaration hides an outer one with the same
            // prefix.
            for (var i = bindings.Count - 1; i >= 0; i--)
            {
                if (bindings[i].Prefix == prefix)
                {
                    return bindings[i].Uri;
                }
            }

            return prefix.Length == 0 ? "" : throw Fault($"the prefix \"{prefix}\" is not declared");
        }

        /// <summary>
        /// Name has already refused a second ':', so cutting at the first is enough.
        /// </summary>
        private (string Prefix, string Local) Split(string qname)
        {
            var colon = qname.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? ("", qname) : (qname[..colon], qname[(colon + 1)..]);
        }

        /// <summary>
        /// Reads a value in either kind of quote; the other kind may appear inside it as plain
        /// text.
        /// </summary>
        private string AttributeValue()
        {
            var quote = pos < s.Length ? s[pos] : '\0';
            if (quote is not ('"' or '\''))
            {
                throw Fault("an attribute value is not quoted");
            }

            pos++;
            value.Clear();
            while (true)
            {
                if (pos >= s.Length)
                {
                    throw Fault("an attribute value is not closed");
                }

                var c = s[pos];
                if (c == quote)
                {
                    pos++;
                    return value.ToString();
                }

                if (c == '<')
                {
                    throw Fault("'<' is not allowed in an attribute value");
                }

                if (c == '&')
                {
                    // What a reference yields is added as it is: "&#10;" stays a line feed,
                    // whereas a line end typed into the value becomes a space.
                    Reference(value);
                }
                else if (c is '\t' or '\n' or '\r')
                {
                    // White space in a value reads as one space each, a line end "\r\n" as one.
                    Char(null);
                    value.Append(' ');
                }
                else
                {
                    Char(value);
                }
            }
        }

        // A name with namespaces: at most one ':', and not at either end.
        private string Name(string fault)
        {
            var start = pos;
            if (pos < s.Length && IsNameStart(s, pos))
            {
                // A character outside the basic plane takes two chars; IsNameStart has checked
                // that the second half is there.
                pos += char.IsHighSurrogate(s[pos]) ? 2 : 1;
                while (pos < s.Length && IsNameChar(s, pos))
                {
                    pos += char.IsHighSurrogate(s[pos]) ? 2 : 1;
                }
            }

            if (pos == start)
            {
                throw Fault(fault);
            }

            var name = s[start..pos];
            var colon = name.IndexOf(':', StringComparison.Ordinal);
            // The part after the ':' must itself begin like a name, so "a:1" is refused although a
            // digit may stand later in a name.
            if (colon == 0 || colon == name.Length - 1 || (colon > 0 && (name.IndexOf(':', colon + 1) > 0 || !IsNameStart(name, colon + 1))))
            {
                throw Fault($"\"{name}\" is not a name XML namespaces allow", line, start - lineStart + 1);
            }

            return name;
        }

        /// <summary>
        /// Tells whether there was any white space, for the places where it is required and not
        /// merely allowed.
        /// </summary>
        private bool SkipSpace()
        {
            var start = pos;
            while (pos < s.Length && IsSpace(s[pos]))
            {
                Advance();
            }

            return pos > start;
        }

        private void Advance()
        {
            var c = s[pos++];
            // A '\r' before '\n' is not counted, since the '\n' will be, so "\r\n" makes one line.
            if (c == '\n' || (c == '\r' && (pos >= s.Length || s[pos] != '\n')))
            {
                NewLine();
            }
        }

        /// <summary>
        /// Call it only after pos has passed the line end.
        /// </summary>
        private void NewLine()
        {
            line++;
            lineStart = pos;
        }

        /// <summary>
        /// Steps over the text or throws the given fault. It does not count lines, so the text may
        /// not hold a line end.
        /// </summary>
        private void Expect(string what, string fault)
        {
            if (!StartsWith(what))
            {
                throw Fault(fault);
            }

            pos += what.Length;
        }

        /// <summary>
        /// Compares by character code. Near the end of the input the shorter remainder simply
        /// differs, so callers need no length check.
        /// </summary>
        private bool StartsWith(string what) => string.CompareOrdinal(s, pos, what, 0, what.Length) == 0;

        private FormatException Fault(string what) => Fault(what, line, pos - lineStart + 1);

        private static FormatException Fault(string what, int atLine, int atColumn) =>
            new($"not well-formed XML: {what} (line {atLine}, position {atColumn})");

        /// <summary>
        /// Just the four characters XML counts as white space; a no-break space is ordinary text.
        /// </summary>
        private static bool IsSpace(char c) => c is ' ' or '\t' or '\n' or '\r';

        /// <summary>
        /// Both surrogate halves lie outside these ranges, so callers must deal with pairs before
        /// asking.
        /// </summary>
        private static bool IsXmlChar(char c) =>
            c is '\t' or '\n' or '\r' or (>= ' ' and <= '\uD7FF') or (>= '\uE000' and <= '\uFFFD');

        /// <summary>
        /// Used only to choose between two fault messages for an unknown reference, which is why
        /// surrogates pass without a pairing check.
        /// </summary>
        private static bool IsName(ReadOnlySpan<char> name)
        {
            if (name.Length == 0 || !IsNameStartCode(name[0]))
            {
                return false;
            }

            foreach (var c in name)
            {
                if (!IsNameCode(c) && !char.IsSurrogate(c))
                {
                    return false;
                }
            }

            return true;
        }

        private static bool IsNameStart(string text, int at)
        {
            var c = text[at];
            if (char.IsHighSurrogate(c))
            {
                // U+10000 to U+EFFFF
                return at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]) && char.ConvertToUtf32(c, text[at + 1]) <= 0xEFFFF;
            }

            return IsNameStartCode(c);
        }

        /// <summary>
        /// Beyond the basic plane the same characters may start a name and continue it.
        /// </summary>
        private static bool IsNameChar(string text, int at) =>
            char.IsHighSurrogate(text[at]) ? IsNameStart(text, at) : IsNameCode(text[at]);

        /// <summary>
        /// Includes ':', whose number and place Name restricts afterwards.
        /// </summary>
        private static bool IsNameStartCode(char c) =>
            c is ':' or '_' or (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '\u00C0' and <= '\u00D6')
                or (>= '\u00D8' and <= '\u00F6') or (>= '\u00F8' and <= '\u02FF') or (>= '\u0370' and <= '\u037D')
                or (>= '\u037F' and <= '\u1FFF') or '\u200C' or '\u200D' or (>= '\u2070' and <= '\u218F')
                or (>= '\u2C00' and <= '\u2FEF') or (>= '\u3001' and <= '\uD7FF') or (>= '\uF900' and <= '\uFDCF')
                or (>= '\uFDF0' and <= '\uFFFD');

        /// <summary>
        /// Adds what may follow but not begin a name: "a-1" is one, "-a" is not.
        /// </summary>
        private static bool IsNameCode(char c) =>
            IsNameStartCode(c) || c is '-' or '.' or (>= '0' and <= '9') or '\u00B7' or (>= '\u0300' and <= '\u036F')
                or '\u203F' or '\u2040';
    }
}

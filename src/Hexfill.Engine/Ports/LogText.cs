using System.Text;

namespace Hexfill.Engine.Ports;

/// <summary>
/// Makes text safe for one log line: texts reach the log from remote parameters, file names and system
/// messages, and a control character in them could move the cursor, retitle the terminal, clear the
/// screen or start a line of its own that looks like the game's.
/// </summary>
public static class LogText
{
    /// <summary>
    /// The line with every control character (and the Unicode line and paragraph separators) written as a
    /// visible escape: \n, \r and \t by name, the rest as \u followed by four hex digits. Other text is kept.
    /// </summary>
    public static string Escape(string? line)
    {
        if (string.IsNullOrEmpty(line))
        {
            return "";
        }

        var clean = true;
        foreach (var c in line)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return line;
        }

        var sb = new StringBuilder(line.Length + 16);
        foreach (var c in line)
        {
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}

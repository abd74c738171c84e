/*
 * Feeds LogText.Escape line breaks, terminal sequences and other control characters and expects
 * visible escapes back, so that one logged string stays on one line. Ordinary Unicode text and the
 * empty string must come back unchanged.
 */
using Hexfill.Engine.Ports;

namespace Hexfill.Engine.Tests;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain line, ünïcödé and 漢字", "plain line, ünïcödé and 漢字")]
    [InlineData("", "")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("back\rwards\ttab", "back\\rwards\\ttab")]
    [InlineData("\u001b]0;owned\u0007title", "\\u001B]0;owned\\u0007title")]
    [InlineData("\u001b[2J\u001b[Hclear", "\\u001B[2J\\u001B[Hclear")]
    [InlineData("nul\0del\u007fc1\u009b", "nul\\u0000del\\u007Fc1\\u009B")]
    [InlineData("sep\u2028par\u2029", "sep\\u2028par\\u2029")]
    public void Control_characters_become_visible_escapes(string line, string escaped)
    {
        Assert.Equal(escaped, LogText.Escape(line));
        // U+2028 and U+2029 are not control characters to char.IsControl, so for them only the
        // equality above counts.
        Assert.DoesNotContain(LogText.Escape(line), c => char.IsControl(c));
    }
}

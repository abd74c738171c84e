/*
 * Gives UrlOpener awkward addresses and checks what it would launch. The launcher passed to its
 * constructor is a lambda that accepts or records the UrlLaunch, so no browser starts. Fixed cases
 * cover addresses that upset parsing, random ones cover the general rule, and package ids are
 * followed from StorePageUrl through to the opener.
 */
using System.Diagnostics;
using CsCheck;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Hardening;

public sealed class UrlAbuseTests
{
    // Pieces of addresses a remote parameter could carry, glued at random.
    private static readonly string[] Parts =
    [
        "http://", "https://", "HTTP://", "file://", "javascript:", "data:", "ftp://", "intent://", "market://", "mailto:", "//", "/", "\\\\",
        "hexfill.example", "127.0.0.1", "[::1]", "@", ":", "?", "#", "&", ";", "|", "`", "$(", ")", "'", "\"", " ", "\t", "\n", "\0", "-", "--help",
        "%00", "%0a", "..", "~", "*", "a", "0", "é", "\u202e",
    ];

    // Found by the generator below: these made the address check itself throw.
    [Theory]
    [InlineData("//\u202e")]
    [InlineData("//\u202e/a")]
    [InlineData("https://\u202e")]
    public void An_address_that_confuses_the_parser_is_refused_not_thrown(string url)
    {
        // The launcher accepts whatever it gets, so a false result can only come from the address
        // check.
        var log = new RecordingLog();
        Assert.False(new UrlOpener(log, _ => true).OpenUrl(url));
        Assert.Contains(log.Lines, l => l.StartsWith("Not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_clean_http_or_https_address_is_ever_handed_to_the_opener_and_never_to_a_shell()
    {
        var gen = Gen.Int[0, Parts.Length - 1].Array[1, 8].Select(ix => string.Concat(ix.Select(i => Parts[i])));
        gen.Sample(url =>
        {
            var started = new List<UrlLaunch>();
            var opened = new UrlOpener(new RecordingLog(), info =>
            {
                started.Add(info);
                return true;
            }).OpenUrl(url);
            if (!opened)
            {
                // A refusal counts only if the launcher was not called at all.
                return started.Count == 0;
            }

            var info = started.Single();
            // On Windows the address itself is the file to open; elsewhere it must be the single
            // argument of a named program.
            var arg = OperatingSystem.IsWindows() ? info.FileName : info.ArgumentList.Single();
            return (OperatingSystem.IsWindows() || (!info.UseShellExecute && info.FileName is "xdg-open" or "open"))
                && (arg.StartsWith("http://", StringComparison.Ordinal) || arg.StartsWith("https://", StringComparison.Ordinal))
                && !arg.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        }, iter: 20_000);
    }

    [Theory]
    [InlineData("com.example.game", "com.example.game")]
    [InlineData("a&id=evil.app#x", "a%26id%3Devil.app%23x")]
    [InlineData("x/../../phishing?y", "x%2F..%2F..%2Fphishing%3Fy")]
    [InlineData("two words\n", "two%20words%0A")]
    public void A_package_id_stays_the_one_value_of_the_store_address(string packageId, string expectedQueryValue)
    {
        // Left unescaped, "a&id=evil.app#x" would add a second id and a fragment. Uri.Query keeps
        // the escapes, so the comparison shows one value, and the empty fragment shows that "#"
        // did not cut it short.
        var url = Hexfill.Game.Screens.FiveStarsRedirectScreen.StorePageUrl(packageId);
        var uri = new Uri(url);
        Assert.Equal("play.google.com", uri.Host);
        Assert.Equal("/store/apps/details", uri.AbsolutePath);
        Assert.Equal("?id=" + expectedQueryValue, uri.Query);
        Assert.Equal("", uri.Fragment);

        var handed = new List<UrlLaunch>();
        Assert.True(new UrlOpener(new RecordingLog(), info =>
        {
            handed.Add(info);
            return true;
        }).OpenUrl(url));
        Assert.Single(handed);
    }
}

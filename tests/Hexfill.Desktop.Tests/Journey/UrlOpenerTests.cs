/*
 * Checks which addresses UrlOpener accepts and what it would launch, without starting a program.
 * The constructor takes the launch step as a delegate, so one test records each UrlLaunch in a
 * list and the other throws from it. Every refusal or failed start must return false and leave a
 * line in the log.
 */
using System.Diagnostics;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Journey;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// Apart from web addresses, a mailto with one plain address at a dotted host passes. Queries,
    /// second recipients, a leading dash and spaces are refused, as they could add content or be
    /// read as an option.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.hexfill.game", true)]
    [InlineData("http://hexfill.example/privacy", true)]
    [InlineData("HTTPS://Hexfill.example/Support", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://hexfill.example/a", false)]
    [InlineData("com.maker.nova", false)]
    [InlineData("", false)]
    [InlineData("https://hexfill.example/a b", false)]
    [InlineData("https://hexfill.example/\n--help", false)]
    [InlineData("-a https://hexfill.example", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("mailto:support@hexfill.app", true)]
    [InlineData("MAILTO:Help.Desk+game@mail.hexfill.example", true)]
    [InlineData("mailto:support@hexfill.app?subject=x&body=y", false)]
    [InlineData("mailto:a@b.example,c@d.example", false)]
    [InlineData("mailto:-help@hexfill.app", false)]
    [InlineData("mailto:support@localhost", false)]
    [InlineData("mailto:", false)]
    [InlineData("mailto:a b@hexfill.app", false)]
    public void Only_absolute_http_and_https_addresses_reach_the_platform_opener(string url, bool opened)
    {
        var log = new RecordingLog();
        var started = new List<UrlLaunch>();
        var opener = new UrlOpener(log, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.OpenUrl(url));
        // Checked beside the return value, so a refused address that was launched anyway fails.
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened)
        {
            Assert.Contains(log.Lines, l => l.StartsWith("Not opened", StringComparison.Ordinal));
            return;
        }

        var info = started[0];
        if (OperatingSystem.IsWindows())
        {
            Assert.True(info.UseShellExecute);
            // Only the first four letters are compared, "http" or "mail", and without case, since
            // the scheme may come back in lower case.
            Assert.StartsWith(url[..4], info.FileName, StringComparison.OrdinalIgnoreCase);
        }
        else
        {
            // The opener itself, never a shell, with the address as its one argument.
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.Equal([new Uri(url).AbsoluteUri], info.ArgumentList);
        }
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        var log = new RecordingLog();
        // Process.Start throws this exception type when the program does not exist.
        var opener = new UrlOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "no such file"));
        Assert.False(opener.OpenUrl("https://hexfill.example/"));
        Assert.Contains(log.Lines, l => l.StartsWith("Could not open", StringComparison.Ordinal));
    }
}

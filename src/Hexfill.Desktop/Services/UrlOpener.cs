using System.Diagnostics;
using System.Text.RegularExpressions;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Services;

/// <summary>
/// Opens web addresses in the user's browser, and mail addresses in the mail program, through the
/// platform's own opener, never through a shell. Addresses reach us from remote parameters, so anything
/// but an absolute http or https address or a plain mailto: address is logged and ignored.
/// </summary>
public sealed partial class UrlOpener(ILog log, Func<UrlLaunch, bool>? start = null) : IUrlOpener
{
    private readonly Func<UrlLaunch, bool> start = start ?? Launch;

    public bool OpenUrl(string url)
    {
        if (!TryValidate(url, out var uri))
        {
            log.Log("Not opened (only http, https and mailto addresses are): \"" + url + "\"");
            return false;
        }

        try
        {
            return start(StartInfoFor(uri));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Log("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// An absolute http or https address with a host, or a mailto: with one plain address, and nothing an
    /// opener could read as an option.
    /// </summary>
    public static bool TryValidate(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            // One recipient, no headers or body a remote parameter could fill in.
            if (!MailAddress().IsMatch(url) || !Uri.TryCreate(url, UriKind.Absolute, out var mail))
            {
                return false;
            }

            uri = mail;
            return true;
        }

        Uri? parsed;
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out parsed) || parsed.Scheme is not ("http" or "https") || parsed.Host.Length == 0
                || !parsed.IsWellFormedOriginalString())
            {
                return false;
            }
        }
        catch (IndexOutOfRangeException)
        {
            // The runtime's parser itself trips on some addresses ("//" then a direction mark); not one to open.
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>The opener for this platform, the address as its only argument.</summary>
    public static UrlLaunch StartInfoFor(Uri uri) =>
        OperatingSystem.IsWindows()
            // The shell's URL association, with the address already checked above: no command line is built.
            ? new UrlLaunch(uri.AbsoluteUri, [], UseShellExecute: true)
            : new UrlLaunch(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [uri.AbsoluteUri], UseShellExecute: false);

    [GeneratedRegex(@"^mailto:[A-Za-z0-9_%+][A-Za-z0-9._%+-]{0,63}@[A-Za-z0-9](?:[A-Za-z0-9-]{0,62}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,62}[A-Za-z0-9])?)+$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex MailAddress();

    // Only here do the process classes come in: they are an assembly of their own, not worth keeping
    // for a run that never opens an address.
    private static bool Launch(UrlLaunch launch)
    {
        var info = new ProcessStartInfo(launch.FileName) { UseShellExecute = launch.UseShellExecute };
        foreach (var argument in launch.ArgumentList)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}

/// <summary>What the opener is started with: the program (or, through the shell, the address), its arguments one by one.</summary>
public sealed record UrlLaunch(string FileName, IReadOnlyList<string> ArgumentList, bool UseShellExecute);

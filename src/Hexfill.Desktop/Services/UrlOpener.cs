using System.Diagnostics;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Services;

/// <summary>
/// Opens web addresses in the user's browser through the platform's own opener, never through a shell.
/// Addresses reach us from remote parameters, so anything but an absolute http or https address is
/// logged and ignored.
/// </summary>
public sealed class UrlOpener(ILog log, Func<ProcessStartInfo, bool>? start = null) : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? Launch;

    public bool OpenUrl(string url)
    {
        if (!TryValidate(url, out var uri))
        {
            log.Log("Not opened (only http and https addresses are): \"" + url + "\"");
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

    /// <summary>An absolute http or https address with a host, and nothing an opener could read as an option.</summary>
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
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, with the address already checked above: no command line is built.
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool Launch(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}

using System.Net;
using Hexfill.Desktop.Services;
using Hexfill.Game.Platform;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// The check every game run of the tests passes: the game logs each address it contacts, and none may be
/// on another host than this machine's loopback.
/// </summary>
public static class OnlyLoopback
{
    public const string RegionVariable = GameServices.RegionEndpointVariable;
    public const string RemoteConfigVariable = RemoteConfigSettings.UrlEnvironmentVariable;

    /// <summary>The addresses of the requests a run logged that left loopback.</summary>
    public static List<string> Offenders(string output)
    {
        var offenders = new List<string>();
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf(HttpGet.RequestLinePrefix, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var address = line[(at + HttpGet.RequestLinePrefix.Length)..].Trim();
            if (!IsLoopback(address))
            {
                offenders.Add(address);
            }
        }

        return offenders;
    }

    public static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.IsLoopback && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
            || IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Fails the test when the run contacted another host.</summary>
    public static void Check(string output)
    {
        var offenders = Offenders(output);
        if (offenders.Count > 0)
        {
            throw new Xunit.Sdk.XunitException("the game contacted a host other than loopback: " + string.Join(", ", offenders));
        }
    }
}

using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>Facts about this machine: the user's interface language, the OS, the game's version.</summary>
public sealed class DesktopDevice : IDevice
{
    public string SystemLanguage
    {
        get
        {
            var two = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return two.Length == 2 && two != "iv" ? two.ToUpperInvariant() : "EN";
        }
    }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string AppVersion { get; } = ReadVersion();

    public string PackageId => "com.hexfill.game";

    public string DeviceModel => "desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>Stable for this user on this machine, and says nothing about either.</summary>
    public string DeviceId { get; } = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)))[..32].ToLowerInvariant();

    private static string ReadVersion()
    {
        var info = typeof(DesktopDevice).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }
}

using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>Facts about this machine: the user's interface language, the OS, the game's version, the displays.</summary>
public sealed class DesktopDevice : IDevice
{
    private string? deviceId;

    /// <summary>
    /// The usable area of every display (without the panels and docks, where the system says where they
    /// are), the primary one first; none before the window library has started. Main thread only.
    /// </summary>
    public static unsafe List<WindowState.Area> Displays()
    {
        var list = new List<WindowState.Area>();
        if (!SdlLibrary.TryExport("SDL_WasInit", out var wasInit) || !SdlLibrary.TryExport("SDL_GetNumVideoDisplays", out var count)
            || !SdlLibrary.TryExport("SDL_GetDisplayUsableBounds", out var usable) || !SdlLibrary.TryExport("SDL_GetDisplayBounds", out var bounds))
        {
            return list;
        }

        const uint Video = 0x20;
        if ((((delegate* unmanaged[Cdecl]<uint, uint>)wasInit)(Video) & Video) == 0)
        {
            return list;
        }

        var n = ((delegate* unmanaged[Cdecl]<int>)count)();
        for (var i = 0; i < n; i++)
        {
            var r = default(WindowState.Area);
            if (((delegate* unmanaged[Cdecl]<int, WindowState.Area*, int>)usable)(i, &r) == 0 && r.Width > 0 && r.Height > 0)
            {
                list.Add(r);
            }
            else if (((delegate* unmanaged[Cdecl]<int, WindowState.Area*, int>)bounds)(i, &r) == 0 && r.Width > 0 && r.Height > 0)
            {
                list.Add(r);
            }
        }

        return list;
    }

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
    /// <remarks>Worked out when first asked for, so a start that does not ask loads no cryptography library.</remarks>
    public string DeviceId => deviceId ??= Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)))[..32].ToLowerInvariant();

    /// <summary>Set once the data folder of this run is known, before the game starts.</summary>
    public string DataFolder { get; set; } = "";

    private static string ReadVersion()
    {
        var info = typeof(DesktopDevice).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }
}

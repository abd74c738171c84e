using Hexfill.Engine;
using Hexfill.Game.Services.Ads.Sandbox;

namespace Hexfill.Desktop.Services;

/// <summary>Picks the sandbox advert network for the desktop, with its settings and the failure switch.</summary>
public static class SandboxAdNetwork
{
    /// <summary>"fail" makes every advert load fail.</summary>
    public const string FailVariable = "HEXFILL_SANDBOX_ADS";

    public static SandboxAdSdk Create(World world)
    {
        var settings = world.services.resources.Load<SandboxAdsSettings>("AdNetworkSettings/SandboxAdsSettings");
        var fail = string.Equals(Environment.GetEnvironmentVariable(FailVariable)?.Trim(), "fail", StringComparison.OrdinalIgnoreCase);
        return new SandboxAdSdk(world, settings, fail);
    }
}

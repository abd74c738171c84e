using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>Placeholder for AppLovin MAX: its integration is not in this build; nothing is ever available.</summary>
public sealed class AppLovinAdManager : AdHelper
{
    public AppLovinAdsSettings? settings;

    public override void InitializeAdNetwork() =>
        settings = Resources.Load<AppLovinAdsSettings>("AdNetworkSettings/AppLovinAdsSettings") ?? new AppLovinAdsSettings();
}

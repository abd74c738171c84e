namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>How the sandbox advert network behaves, from "AdNetworkSettings/SandboxAdsSettings".</summary>
public sealed class SandboxAdsSettings
{
    /// <summary>Real seconds a load takes before it reports.</summary>
    public float loadDelaySeconds = 0.8f;

    /// <summary>Real seconds the network takes to start.</summary>
    public float initializeDelaySeconds = 0.3f;

    /// <summary>Real seconds a rewarded video plays before the reward is earned.</summary>
    public float rewardedSeconds = 5f;

    /// <summary>Height of the banner strip in interface units; the round's layout leaves this much free at the bottom.</summary>
    public float bannerHeight = 130f;

    public List<SandboxHouseAd> houseAds = [];
}

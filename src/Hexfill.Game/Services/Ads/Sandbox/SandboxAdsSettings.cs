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

    /// <summary>
    /// The sandbox's answer to the region check, in place of a network's region endpoint: true reads as
    /// "in the EEA or unknown", so the player is asked, as with a region nobody can tell.
    /// </summary>
    public bool requestInEeaOrUnknown = true;

    public List<SandboxHouseAd> houseAds = [];
}

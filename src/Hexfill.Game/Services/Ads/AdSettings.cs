namespace Hexfill.Game.Services.Ads;

/// <summary>The advert settings, from the resource "AdSettings"; the authored values rule over these defaults.</summary>
public sealed class AdSettings
{
    public bool enableConsent = true;
    public ConsentSelection consentSelection = ConsentSelection.RequiredAll;
    public bool adsEnabled = true;
    public AdNetworkSelection selectedAdNetwork = AdNetworkSelection.EngineAds;
    public bool bannerAdsEnabled = true;
    public bool showBannerOnLoad = true;
    public bool interstitialAdsEnabled = true;
    public bool showInterstitialOnGameOver = true;
    public int delayBetweenIngerstitials;
    public bool rewardedAdsEnabled = true;

    /// <summary>Scheme and host of the ad network's region endpoint.</summary>
    public string regionEndpoint = "";

    /// <summary>How long the region request may take before it counts as failed.</summary>
    public float regionRequestTimeoutSeconds = 5f;
}

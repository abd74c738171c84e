namespace Hexfill.Game.Services.Ads;

/// <summary>The mobile ad network's identifiers, from "AdNetworkSettings/GoogleMobileAdsSettings". The Android ones are used.</summary>
public sealed class GoogleMobileAdsSettings
{
    public string appId_android = "";
    public string bannerId_android = "";
    public string interstitialId_android = "";
    public string rewardedId_android = "";
    public string appId_iOS = "";
    public string bannerId_iOS = "";
    public string interstitialId_iOS = "";
    public string rewardedId_iOS = "";
    public bool tagForChildTreatment;
    public BannerAdPosition bannerAdPosition = BannerAdPosition.BOTTOM_CENTER;
    public string bannerBGColor = "";

    /// <summary>Devices that always get test adverts.</summary>
    public List<string> testDeviceIds = [];
}

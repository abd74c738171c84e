/*
 * Holds plain data that AppLovinAdManager.InitializeAdNetwork loads; if the resource is not found,
 * it uses an instance with these defaults, with empty identifiers and the banner at bottom centre.
 */
namespace Hexfill.Game.Services.Ads;

/// <summary>AppLovin MAX's identifiers, from "AdNetworkSettings/AppLovinAdsSettings".</summary>
public sealed class AppLovinAdsSettings
{
    public string sdkKey = "";
    public string bannerId_android = "";
    public string interstitialId_android = "";
    public string rewardedId_android = "";
    public string bannerId_iOS = "";
    public string interstitialId_iOS = "";
    public string rewardedId_iOS = "";
    public BannerAdPosition bannerAdPosition = BannerAdPosition.BOTTOM_CENTER;
    public string bannerBGColor = "";
}

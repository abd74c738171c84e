/*
 * Holds plain data that EngineAdsManager.InitializeAdNetwork loads into its settings field; if the
 * resource is not found, it uses an instance with these defaults: empty identifiers, test adverts
 * off and the banner at bottom centre.
 */
namespace Hexfill.Game.Services.Ads;

/// <summary>The engine's own ad network's identifiers, from "AdNetworkSettings/EngineAdsSettings".</summary>
public sealed class EngineAdsSettings
{
    public string gameId_android = "";
    public string bannerPlacementId_android = "";
    public string interstitialPlacementId_android = "";
    public string rewardedPlacementId_android = "";
    public string gameId_iOS = "";
    public string bannerPlacementId_iOS = "";
    public string interstitialPlacementId_iOS = "";
    public string rewardedPlacementId_iOS = "";
    public bool enableTestAds;
    public BannerAdPosition bannerAdPosition = BannerAdPosition.BOTTOM_CENTER;
    public string bannerBGColor = "";
}

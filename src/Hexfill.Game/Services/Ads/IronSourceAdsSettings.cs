/*
 * Holds plain data that IronSourceAdManager.InitializeAdNetwork loads, falling back to these
 * defaults if the resource is not found.
 */
namespace Hexfill.Game.Services.Ads;

/// <summary>IronSource's identifiers, from "AdNetworkSettings/IronSourceAdsSettings".</summary>
public sealed class IronSourceAdsSettings
{
    public string appId_android = "";
    public string appId_iOS = "";
    public BannerAdPosition bannerAdPosition = BannerAdPosition.BOTTOM_CENTER;
    public string bannerBGColor = "";
}

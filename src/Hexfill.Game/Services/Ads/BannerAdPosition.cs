/*
 * Names the banner's screen positions for GoogleMobileAdsSettings, which starts at BOTTOM_CENTER,
 * not the enum's zero value TOP_RIGHT.
 */
namespace Hexfill.Game.Services.Ads;

public enum BannerAdPosition
{
    TOP_RIGHT = 0,
    TOP_CENTER = 1,
    TOP_LEFT = 2,
    CENTER = 3,
    BOTTOM_RIGHT = 4,
    BOTTOM_CENTER = 5,
    BOTTOM_LEFT = 6,
}

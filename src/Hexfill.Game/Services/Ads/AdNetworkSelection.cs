/*
 * Names the network whose adapter AdManager.AddRequiredComponent adds; other values add none.
 */
namespace Hexfill.Game.Services.Ads;

public enum AdNetworkSelection
{
    EngineAds = 0,
    GoogleMobileAds = 1,
    IronSource = 2,
    AppLovinMax = 3,
    Custom = 4,
}

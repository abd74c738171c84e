using Hexfill.Engine;
using Hexfill.Game.App;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The listeners of the advert manager's class-wide events, one set per world, so that worlds running
/// side by side (tests) never hear each other's adverts.
/// </summary>
internal sealed class AdEvents
{
    public Action? sdkInitialised;
    public Action? bannerLoaded;
    public Action<string>? bannerLoadFailed;
    public Action? interstitialLoaded;
    public Action<string>? interstitialLoadFailed;
    public Action? interstitialShown;
    public Action? interstitialClosed;
    public Action? rewardedLoaded;
    public Action<string>? rewardedLoadFailed;
    public Action? rewardedShown;
    public Action? rewardedClosed;
    public Action<string>? rewardedAdRewarded;
    public Action<bool, bool>? consentVerified;

    public static AdEvents Current => PerWorld<AdEvents>.Current;

    public static AdEvents Of(World world) => PerWorld<AdEvents>.Of(world);
}

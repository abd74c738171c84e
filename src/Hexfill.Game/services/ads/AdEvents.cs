using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The listeners of the advert manager's class-wide events, one set per world, so that worlds running
/// side by side (tests) never hear each other's adverts.
/// </summary>
internal sealed class AdEvents
{
    private static readonly ConditionalWeakTable<World, AdEvents> PerWorld = [];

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

    public static AdEvents Current =>
        PerWorld.GetValue(World.Current ?? throw new InvalidOperationException("No world."), static _ => new AdEvents());

    public static AdEvents Of(World world) => PerWorld.GetValue(world, static _ => new AdEvents());
}

/*
 * Connects the advert adapters to listeners in the game. The static events store nothing
 * themselves: their accessors pass the handler to a delegate field of AdEvents.Current. An adapter
 * calls the matching instance method, which raises the same field on the AdEvents of the manager's
 * own world, so a handler is reached only if both lookups lead to the same AdEvents. With no
 * subscriber a callback raises nothing.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The manager's events: the static entries every listener subscribes through, held per world, and
/// the adapter callbacks that raise them.
/// </summary>
public sealed partial class AdManager
{
    public static event Action? OnSdkInitialisedEvent
    {
        add => AdEvents.Current.sdkInitialised += value;
        // Current is looked up again on removal, so unsubscribe while the same AdEvents is current
        // as at subscription; otherwise -= finds no match and the handler stays attached.
        remove => AdEvents.Current.sdkInitialised -= value;
    }

    public static event Action? OnBannerLoadedEvent
    {
        add => AdEvents.Current.bannerLoaded += value;
        remove => AdEvents.Current.bannerLoaded -= value;
    }

    public static event Action<string>? OnBannerLoadFailedEvent
    {
        add => AdEvents.Current.bannerLoadFailed += value;
        remove => AdEvents.Current.bannerLoadFailed -= value;
    }

    public static event Action? OnInterstitialLoadedEvent
    {
        add => AdEvents.Current.interstitialLoaded += value;
        remove => AdEvents.Current.interstitialLoaded -= value;
    }

    public static event Action<string>? OnInterstitialLoadFailedEvent
    {
        add => AdEvents.Current.interstitialLoadFailed += value;
        remove => AdEvents.Current.interstitialLoadFailed -= value;
    }

    public static event Action? OnInterstitialShownEvent
    {
        add => AdEvents.Current.interstitialShown += value;
        remove => AdEvents.Current.interstitialShown -= value;
    }

    public static event Action? OnInterstitialClosedEvent
    {
        add => AdEvents.Current.interstitialClosed += value;
        remove => AdEvents.Current.interstitialClosed -= value;
    }

    public static event Action? OnRewardedLoadedEvent
    {
        add => AdEvents.Current.rewardedLoaded += value;
        remove => AdEvents.Current.rewardedLoaded -= value;
    }

    public static event Action<string>? OnRewardedLoadFailedEvent
    {
        add => AdEvents.Current.rewardedLoadFailed += value;
        remove => AdEvents.Current.rewardedLoadFailed -= value;
    }

    public static event Action? OnRewardedShownEvent
    {
        add => AdEvents.Current.rewardedShown += value;
        remove => AdEvents.Current.rewardedShown -= value;
    }

    public static event Action? OnRewardedClosedEvent
    {
        add => AdEvents.Current.rewardedClosed += value;
        remove => AdEvents.Current.rewardedClosed -= value;
    }

    /// <summary>
    /// The string is rewardedVideoTag, as last set by ShowRewardedWithTag and read when the reward
    /// is reported, not when the video opened.
    /// </summary>
    public static event Action<string>? OnRewardedAdRewardedEvent
    {
        add => AdEvents.Current.rewardedAdRewarded += value;
        remove => AdEvents.Current.rewardedAdRewarded -= value;
    }

    public static event Action<bool, bool>? OnConsentVerifiedEvent
    {
        add => AdEvents.Current.consentVerified += value;
        remove => AdEvents.Current.consentVerified -= value;
    }

    // ---- adapter callbacks ----

    public void OnBannerLoaded() => Events.bannerLoaded?.Invoke();

    /// <summary>
    /// CustomAdManager passes its numeric error code as text; GoogleMobileAdsManager only logs a
    /// failed banner and does not call this.
    /// </summary>
    public void OnBannerLoadFailed(string reason) => Events.bannerLoadFailed?.Invoke(reason);

    public void OnInterstitialLoaded() => Events.interstitialLoaded?.Invoke();

    /// <summary>
    /// The reason may be empty, when a load gave neither an advert nor an error. CustomAdManager
    /// also reports a failure to display through here.
    /// </summary>
    public void OnInterstitialLoadFailed(string reason) => Events.interstitialLoadFailed?.Invoke(reason);

    public void OnInterstitialShown() => Events.interstitialShown?.Invoke();

    public void OnInterstitialClosed()
    {
        // ShowInterstitial measures its delay from this moment, the closing. It is set before the
        // event so that a listener already sees the new time. With a delay of 30 and a close at
        // 100, a call at 120 is dropped and one at 130 goes through.
        lastInterstitialShownTime = Time.time;
        Events.interstitialClosed?.Invoke();
    }

    public void OnRewardedLoaded() => Events.rewardedLoaded?.Invoke();

    public void OnRewardedLoadFailed(string reason) => Events.rewardedLoadFailed?.Invoke(reason);

    public void OnRewardedShown() => Events.rewardedShown?.Invoke();

    /// <summary>
    /// Closing does not say whether the reward was earned; only OnRewardedAdRewardedEvent tells a
    /// listener to grant it.
    /// </summary>
    public void OnRewardedClosed() => Events.rewardedClosed?.Invoke();

    /// <summary>Called by the network when the player earned the reward of the video being shown.</summary>
    public void OnRewardedAdRewarded() => Events.rewardedAdRewarded?.Invoke(rewardedVideoTag);
}

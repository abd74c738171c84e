/*
 * Answers the advert SDK's calls locally: starting up drops its callback, while banner,
 * interstitial and rewarded loads report failure before the call returns.
 */
namespace Hexfill.Game.Platform;

/// <summary>No advert network at all: it never finishes starting, so nothing is ever requested or shown.</summary>
public sealed class NoAdNetwork : IAdNetworkSdk
{
    public static readonly NoAdNetwork Instance = new();

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds)
    {
    }

    public void SetAppVolume(float volume)
    {
    }

    /// <summary>
    /// The callback is never invoked, so work that waits for it does not begin.
    /// </summary>
    public void Initialize(Action onInitialized)
    {
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new NoBanner();

    /// <summary>
    /// One call with a null ad and an error text keeps the interface's rule that a load calls back
    /// once.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded) => onLoaded(null, "No advert network.");

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded) => onLoaded(null, "No advert network.");

    private sealed class NoBanner : IBannerView
    {
        /// <summary>
        /// Empty accessors accept handlers without storing them, as this banner raises only the
        /// load failure.
        /// </summary>
        public event Action? OnBannerAdLoaded
        {
            add { }
            remove { }
        }

        public event Action<string>? OnBannerAdLoadFailed;

        public event Action? OnAdFullScreenContentOpened
        {
            add { }
            remove { }
        }

        public event Action? OnAdFullScreenContentClosed
        {
            add { }
            remove { }
        }

        public event Action<string, long>? OnAdPaid
        {
            add { }
            remove { }
        }

        /// <summary>
        /// Raised inside the call, so a handler attached afterwards misses it.
        /// </summary>
        public void LoadAd(AdRequest request) => OnBannerAdLoadFailed?.Invoke("No advert network.");

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void Destroy()
        {
        }
    }
}

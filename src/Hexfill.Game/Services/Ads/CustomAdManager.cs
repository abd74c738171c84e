using System.Globalization;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The template for a network of one's own: the callbacks a network would call are wired to the facade,
/// with the retries a network needs; the requests themselves are left to fill in.
/// </summary>
public sealed class CustomAdManager : AdHelper
{
    public void RequestBannerAds()
    {
    }

    public void RequestInterstitial()
    {
    }

    public void RequestRewarded()
    {
    }

    public void OnBannerLoaded()
    {
        if (AdManager.Instance.adSettings is { showBannerOnLoad: true })
        {
            ShowBanner();
        }

        AdManager.Instance.OnBannerLoaded();
    }

    public void OnBannerLoadFailed(string adUnitId, int errorCode)
    {
        Invoke(RequestBannerAds, 5f);
        AdManager.Instance.OnBannerLoadFailed(errorCode.ToString(CultureInfo.InvariantCulture));
    }

    public void OnInterstitialLoaded() => AdManager.Instance.OnInterstitialLoaded();

    public void OnInterstitialDismissed() => AdManager.Instance.OnInterstitialClosed();

    public void OnInterstitialLoadFailed(string error)
    {
        Invoke(RequestInterstitial, 2f);
        AdManager.Instance.OnInterstitialLoadFailed(error);
    }

    public void OnInterstitialFailedToDisplay(string error) => OnInterstitialLoadFailed(error);

    public void OnRewardedLoaded() => AdManager.Instance.OnRewardedLoaded();

    public void OnRewardedDismissed() => AdManager.Instance.OnRewardedClosed();

    public void OnRewardedReceivedReward() => AdManager.Instance.OnRewardedAdRewarded();

    public void OnRewardedLoadFailed(string error)
    {
        Invoke(RequestRewarded, 2f);
        AdManager.Instance.OnRewardedLoadFailed(error);
    }

    public void OnRewardedFailedToDisplay(string error) => OnRewardedLoadFailed(error);
}

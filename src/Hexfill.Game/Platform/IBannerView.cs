namespace Hexfill.Game.Platform;

/// <summary>A banner made by the advert network. Callbacks come on the main thread.</summary>
public interface IBannerView
{
    event Action? OnBannerAdLoaded;
    event Action<string>? OnBannerAdLoadFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<string, long>? OnAdPaid;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

namespace Hexfill.Game.Platform;

/// <summary>An interstitial or rewarded advert that has loaded. Single use: it is destroyed once closed.</summary>
public interface IFullScreenAd
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action<string>? OnAdFullScreenContentFailed;

    /// <summary>Currency code and value in micros.</summary>
    event Action<string, long>? OnAdPaid;

    bool CanShowAd();

    void Destroy();
}

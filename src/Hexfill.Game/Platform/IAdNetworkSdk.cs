namespace Hexfill.Game.Platform;

/// <summary>
/// The advert network's SDK. The initialisation callback may arrive on any thread; every other
/// callback arrives on the main thread. A load calls back once, with the ad or with an error text.
/// </summary>
public interface IAdNetworkSdk
{
    /// <summary>
    /// The region check's reply when the network gives it itself, as the region endpoint's JSON body
    /// would be; null sends the check to the network's region endpoint.
    /// </summary>
    string? OwnRegionReply => null;

    void SetTestDeviceIds(IReadOnlyList<string> deviceIds);

    /// <summary>0 mutes the adverts, 1 is full volume.</summary>
    void SetAppVolume(float volume);

    void Initialize(Action onInitialized);

    IBannerView CreateBanner(string adUnitId, AdPosition position);

    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded);
}

using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>Placeholder for the engine's own ad network: its integration is not in this build; it keeps the adapter's shape.</summary>
public sealed class EngineAdsManager : AdHelper
{
    public EngineAdsSettings? settings;
    public bool showBannerCalled;

    public override void InitializeAdNetwork() =>
        settings = Resources.Load<EngineAdsSettings>("AdNetworkSettings/EngineAdsSettings") ?? new EngineAdsSettings();

    public void RequestBannerAds()
    {
    }

    public override void ShowBanner() => showBannerCalled = true;

    public override bool IsInterstitialAvailable() => true;

    public override bool IsRewardedAvailable() => true;

    public void OnBannerLoaded() => AdManager.Instance.OnBannerLoaded();

    public void OnBannerLoadFailed(string message)
    {
        Invoke(RequestBannerAds, 5f);
        AdManager.Instance.OnBannerLoadFailed(message);
    }
}

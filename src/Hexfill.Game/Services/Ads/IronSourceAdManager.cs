using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>Placeholder for IronSource: its integration is not in this build; nothing is ever available.</summary>
public sealed class IronSourceAdManager : AdHelper
{
    public IronSourceAdsSettings? settings;

    public override void InitializeAdNetwork()
    {
        settings = Resources.Load<IronSourceAdsSettings>("AdNetworkSettings/IronSourceAdsSettings") ?? new IronSourceAdsSettings();
        Invoke(StartLoadingAds, 2f);
    }

    public void StartLoadingAds()
    {
    }
}

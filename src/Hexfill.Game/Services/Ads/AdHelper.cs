using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>The adapter between the advert manager and one ad network, a component on the manager's object.</summary>
public abstract class AdHelper : MonoBehaviour
{
    public abstract void InitializeAdNetwork();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract bool IsInterstitialAvailable();

    public abstract void ShowInterstitial();

    public abstract bool IsRewardedAvailable();

    public abstract void ShowRewarded();
}

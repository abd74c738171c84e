using Hexfill.Engine;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The adapter between the advert manager and one ad network, a component on the manager's object. Each
/// call does nothing and nothing is available until a network's adapter says otherwise.
/// </summary>
public abstract class AdHelper : MonoBehaviour
{
    public virtual void InitializeAdNetwork()
    {
    }

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual bool IsInterstitialAvailable() => false;

    public virtual void ShowInterstitial()
    {
    }

    public virtual bool IsRewardedAvailable() => false;

    public virtual void ShowRewarded()
    {
    }
}

using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>
/// A loaded sandbox interstitial or rewarded video. Showing it covers the window with one of the game's
/// own adverts and a close button; a rewarded one counts down and earns its reward when the count ends,
/// and closing it earlier forfeits the reward.
/// </summary>
public sealed class SandboxFullScreenAd : IInterstitialAd, IRewardedAd
{
    public const string InterstitialName = "SandboxInterstitial";
    public const string RewardedName = "SandboxRewarded";

    private readonly SandboxAdSdk sdk;
    private readonly SandboxHouseAd houseAd;
    private Action<double>? onReward;
    private GameObject? view;
    private bool used;
    private bool destroyed;

    internal SandboxFullScreenAd(SandboxAdSdk sdk, bool rewarded, SandboxHouseAd houseAd)
    {
        this.sdk = sdk;
        this.rewarded = rewarded;
        this.houseAd = houseAd;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<string>? OnAdFullScreenContentFailed;

    public event Action<string, long>? OnAdPaid;

    public bool rewarded { get; }

    public bool rewardEarned { get; private set; }

    /// <summary>The view while the advert is on screen.</summary>
    public GameObject? View => view;

    public bool CanShowAd() => !used && !destroyed && sdk.showing is null;

    public void Show() => Present(null);

    public void Show(Action<double> onUserEarnedReward) => Present(onUserEarnedReward);

    public void Destroy()
    {
        destroyed = true;
        RemoveView();
    }

    /// <summary>The player pressed the close button.</summary>
    public void Close()
    {
        if (view is null)
        {
            return;
        }

        var name = view.name;
        RemoveView();
        sdk.showing = null;
        if (UIController.HasInstance)
        {
            UIController.Instance.Pop(name);
        }

        OnAdFullScreenContentClosed?.Invoke();

        // The game comes back to the front once the advert has gone.
        sdk.World.SetApplicationPaused(false);
    }

    internal void EarnReward()
    {
        if (rewardEarned || view is null)
        {
            return;
        }

        rewardEarned = true;
        onReward?.Invoke(1);
    }

    internal void Clicked() => OnAdClicked?.Invoke();

    private void Present(Action<double>? reward)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(used ? "The advert was already shown." : "Another advert is showing.");
            return;
        }

        used = true;
        onReward = reward;
        sdk.showing = this;
        Build();

        // While the advert covers the game the back key is the advert's: the game sees a screen it leaves alone.
        if (UIController.HasInstance)
        {
            UIController.Instance.Push(view!.name);
        }

        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke("USD", 0);

        // As on a phone, the advert takes the screen and the game goes to the background.
        sdk.World.SetApplicationPaused(true);
    }

    private void RemoveView() => SandboxAdSdk.RemoveView(ref view);

    private void Build()
    {
        var parent = sdk.Root();
        view = UiKit.Stretch(rewarded ? RewardedName : InterstitialName, parent);
        LandscapeFrame.AddTo(view);
        UiKit.Themed(UiKit.AddImage(view, "ui/white", UiPalette.Background, sliced: true, raycast: true), "Background");
        var panel = UiKit.Panel(view.transform, new Vector2(940f, 1240f), new Vector2(0f, 40f)).transform;
        UiKit.TagLabel("AdMark", panel, rewarded ? "txtAdRewarded" : "txtAdMark", rewarded ? "REWARDED AD" : "AD", 34f, UiPalette.Accent,
            new Vector2(400f, 50f), new Vector2(0f, 560f));
        UiKit.Picture("Icon", panel, houseAd.icon, new Vector2(360f, 360f), new Vector2(0f, 260f), UiPalette.Accent);
        UiKit.TagLabel("Title", panel, houseAd.titleTag, houseAd.title, UiKit.TitleSize, UiPalette.Title, new Vector2(840f, 120f),
            new Vector2(0f, -10f));
        UiKit.TagLabel("Message", panel, houseAd.messageTag, houseAd.message, UiKit.BodySize, UiPalette.PanelText, new Vector2(820f, 200f),
            new Vector2(0f, -170f));
        var play = UiKit.Localize(UiKit.TextButton("BtnPlay", panel, Texts.Get("txtAdPlayNow", "Play now"), UiPalette.ButtonPrimary,
            new Vector2(560f, 150f), new Vector2(0f, -440f)), "txtAdPlayNow");
        play.onClick += Clicked;

        var runner = view.AddComponent<SandboxAdView>();
        runner.ad = this;
        if (rewarded)
        {
            var label = UiKit.Label("Countdown", view.transform, "", UiKit.HeadingSize, UiPalette.Title, new Vector2(900f, 90f),
                new Vector2(0f, -760f));
            runner.Begin(label, Math.Max(0f, sdk.settings.rewardedSeconds));
        }

        var close = UiKit.RoundButton("BtnClose", view.transform, "icons/close", new Vector2(420f, 820f), 120f, UiPalette.ButtonSecondary);
        close.onClick += Close;
    }
}

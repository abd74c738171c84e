/*
 * Offers to continue a lost round, and keeps it paused until the player pays, watches a video or
 * gives up. A gems payment sets isRescueBought, locks the offer and calls ResumeGameWithRescue 1.5
 * s later; a rewarded video arrives through AdManager's event and rescues at once. Both set
 * isRescueDone before hiding the screen, because OnDisable resumes the round only when that flag
 * is set. Closing or cancelling leaves it false, so the round stays paused while GamePlayUI
 * handles the end.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The offer to continue a lost round once, paid with gems or with a rewarded video. The round stays
/// paused while the offer shows and resumes only after a successful rescue.
/// </summary>
public sealed class RescueGame : MonoBehaviour
{
    public Text? txtTitle;
    public RectTransform? gemsIcon;
    public Text? txtRescueGemAmount;
    public Button? BtnRescueWithAds;
    /// <summary>
    /// Remembers that a press failed for lack of gems, so ReattemptRescueWithGems may try again;
    /// cleared when the offer is hidden.
    /// </summary>
    public bool attemptedRescueWithGems;
    /// <summary>
    /// Sent with the video request and compared when the reward arrives, so rewards for other
    /// placements are ignored.
    /// </summary>
    public string rescueVideoTag = "RescueGame";
    /// <summary>
    /// Guards against a second rescue and tells OnDisable whether to resume.
    /// </summary>
    public bool isRescueDone;

    /// <summary>Set once the gems are taken: from then on the offer only waits for the rescue it sold.</summary>
    public bool isRescueBought;

    private static int Price => ProfileManager.Instance.GetAppSettings().rescueGameGemsAmount;

    /// <summary>
    /// Build writes the same price into the label, so a label not yet assigned here still shows it.
    /// </summary>
    protected override void Awake()
    {
        if (txtRescueGemAmount is not null)
        {
            txtRescueGemAmount.text = Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Resets the offer for a new showing: unpaid, pressable and with the round paused. Video
    /// availability is checked only here and again on the press.
    /// </summary>
    protected override void OnEnable()
    {
        isRescueBought = false;
        SetOfferInteractable(true);
        GamePlayUI.Instance.PauseGame();
        AdManager.OnRewardedAdRewardedEvent += OnRewardedAdRewarded;
        if (BtnRescueWithAds is not null)
        {
            var available = AdManager.Instance.IsRewardedAvailable();
            BtnRescueWithAds.interactable = available;
            if (BtnRescueWithAds.GetComponent<CanvasGroup>() is { } group)
            {
                // Dims the button when no video is ready; the CanvasGroup comes from Build.
                group.alpha = available ? 1f : 0.2f;
            }
        }
    }

    protected override void OnDisable()
    {
        // The event is static, so a handler left on it would still react while the offer is hidden
        // and would be added twice on the next showing.
        AdManager.OnRewardedAdRewardedEvent -= OnRewardedAdRewarded;
        attemptedRescueWithGems = false;
        // If the offer is hidden during the 1.5 s wait, the pending rescue must not fire later.
        CancelInvoke(ResumeGameWithRescue);
        isRescueBought = false;
        // Must be read before the reset below, as it is the only sign that the offer ended in a
        // rescue.
        if (isRescueDone)
        {
            GamePlayUI.Instance.ResumeGame();
        }

        isRescueDone = false;
    }

    /// <summary>
    /// A reason without a title tag keeps the title already shown, at first the grid-full text from
    /// Build.
    /// </summary>
    public void SetRescueReason(GameOverReason reason)
    {
        var tag = GameOver.TitleTag(reason);
        if (tag is not null && txtTitle is not null)
        {
            txtTitle.text = Texts.Get(tag);
        }
    }

    public void OnContinueWithGemsButtonPressed()
    {
        if (isRescueBought || !ButtonGate.Pass())
        {
            return;
        }

        var mode = GamePlayUI.Instance.currentGameMode;
        // The spending is logged only after the gems have really been deducted; a failed payment
        // goes on to the shop instead.
        if (TryPayAndResume())
        {
            Analytics.Instance.LogEvent(Analytics.ANALYTICS_SPEND_VIRTUAL_CURRENCY_MAIN_EVENT, new Dictionary<string, object>
            {
                [Analytics.MODE_KEY] = mode,
                [Analytics.ITEM_NAME_KEY] = Analytics.GEMS_RESCUE_CODE,
                [Analytics.VALUE_KEY] = Price,
                [Analytics.VIRTUAL_CURRENCY_NAME] = "gems",
            });
            return;
        }

        // Too few gems: the shop opens over the offer, which stays open underneath.
        attemptedRescueWithGems = true;
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RESCUE_AUTOPRINT_SHOP_EVENT, new Dictionary<string, object> { [Analytics.MODE_KEY] = mode });
        UIController.Instance.shopScreen?.Activate(true);
    }

    /// <summary>
    /// Lets a caller finish the purchase once there are enough gems. It does nothing unless an
    /// earlier press failed, and still having too few gems leaves the offer as it is.
    /// </summary>
    public void ReattemptRescueWithGems()
    {
        if (attemptedRescueWithGems && !isRescueBought)
        {
            TryPayAndResume();
        }
    }

    /// <summary>
    /// Returns false with nothing changed when the gems do not suffice. On success the flag and the
    /// lock are set immediately, so no second press can pay again during the delay.
    /// </summary>
    private bool TryPayAndResume()
    {
        if (!CurrencyManager.Instance.DeductGems(Price))
        {
            return false;
        }

        isRescueBought = true;
        SetOfferInteractable(false);
        if (gemsIcon is not null)
        {
            UIController.Instance.PlayDeductGemsAnimation(gemsIcon.position, 0.1f);
        }

        // The wait leaves time for the gem animation started just above, which has a delay of 0.1.
        Invoke(ResumeGameWithRescue, 1.5f);
        return true;
    }

    public void ResumeGameWithRescue()
    {
        if (isRescueDone)
        {
            return;
        }

        // Set before Deactivate, since OnDisable reads it to decide whether the round resumes.
        isRescueDone = true;
        InputManager.Instance.DisableTouchForDelay(1.0f);
        GamePlayUI.Instance.OnRescueSuccessful();
        gameObject.Deactivate();
    }

    public void OnContinueWithWatchVideoButtonPressed()
    {
        if (isRescueBought || !ButtonGate.Pass())
        {
            return;
        }

        var mode = GamePlayUI.Instance.currentGameMode;
        // Logged before the availability check, so a click counts even if no video is ready; the
        // launch event below counts only real attempts.
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RESCUE_CLICK_ADS_EVENT, new Dictionary<string, object> { [Analytics.MODE_KEY] = mode });
        if (!AdManager.Instance.IsRewardedAvailable())
        {
            return;
        }

        Analytics.Instance.LogEvent(Analytics.ANALYTICS_TRY_LAUNCH_AD_EVENT, new Dictionary<string, object>
        {
            [Analytics.ITEM_NAME_KEY] = Analytics.AD_RESCUE_INTENT_CODE,
            [Analytics.MODE_KEY] = mode,
        });
        // Returns without a result; the rescue happens in OnRewardedAdRewarded if the reward
        // comes.
        AdManager.Instance.ShowRewardedWithTag(rescueVideoTag);
    }

    public void OnRewardedAdRewarded(string tag)
    {
        // Besides foreign tags this drops a reward that arrives after the gems were paid, where
        // the delayed rescue is already on its way.
        if (tag != rescueVideoTag || isRescueBought || isRescueDone)
        {
            return;
        }

        isRescueDone = true;
        GamePlayUI.Instance.OnRescueSuccessful();
        gameObject.Deactivate();
    }

    public void OnCloseButtonPressed()
    {
        if (isRescueBought || !ButtonGate.Pass())
        {
            return;
        }

        // Keeps OnDisable from resuming a round that is being ended.
        isRescueDone = false;
        GamePlayUI.Instance.OnGameOver();
        gameObject.Deactivate();
    }

    /// <summary>The back key's way out: refused once the rescue is paid for.</summary>
    public bool TryCancel()
    {
        if (isRescueBought || isRescueDone)
        {
            return false;
        }

        GamePlayUI.Instance.OnRescueCancelled();
        gameObject.Deactivate();
        return true;
    }

    // A paid offer takes no more presses while the rescue plays out.
    private void SetOfferInteractable(bool interactable)
    {
        // Without a CanvasGroup on the screen's root the lock has no visible effect; the
        // isRescueBought checks in the handlers still hold.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.interactable = interactable;
        }
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.RescueGameName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(900, 980), new Vector2(0, 0)).transform;
        var rescue = go.AddComponent<RescueGame>();

        // Centred at 470 on a panel with a half height of 490, so it overlaps the top edge.
        var ribbon = UiKit.Node("Ribbon", panel, new Vector2(760, 190), new Vector2(0, 470));
        UiKit.AddImage(ribbon, "ui/ribbon", UiPalette.Ribbon, sliced: true);
        rescue.txtTitle = UiKit.Label("TxtTitle", ribbon.transform, Texts.Get("txtGameOver_gridfull"), UiKit.HeadingSize, UiPalette.Title,
            new Vector2(640, 110), new Vector2(0, 14));
        rescue.txtTitle.bestFit = true;

        UiKit.Picture("Icon", panel, "icons/replay", new Vector2(180, 180), new Vector2(0, 240), UiPalette.Accent);
        UiKit.TagLabel("Question", panel, "txtRescueQuestion", "Keep playing?", UiKit.HeadingSize, UiPalette.PanelText,
            new Vector2(760, 100), new Vector2(0, 80));
        UiKit.TagLabel("Hint", panel, "txtRescueHint", "Clear some room and keep your score", UiKit.SmallSize, UiPalette.TextDim,
            new Vector2(760, 60), new Vector2(0, 0));

        var gems = UiKit.TextButton("BtnRescueWithGems", panel, "", UiPalette.ButtonPositive, new Vector2(700, 170), new Vector2(0, -150));
        var caption = gems.transform.Find("Text")!;
        caption.gameObject.GetComponent<Text>()!.text = Texts.Get("txtContinue", "Continue");
        UiKit.Localize(gems, "txtContinue");
        // Moves the caption left to make room for the price: 360 wide around -120 it spans -300 to
        // 60, and the price sits around 200.
        caption.sizeDelta = new Vector2(360, 120);
        caption.anchoredPosition = new Vector2(-120, 4);
        var price = UiKit.GemAmount("Price", gems.transform, Price.ToString(CultureInfo.InvariantCulture), 58f, new Vector2(200, 4),
            UiPalette.ButtonText);
        rescue.txtRescueGemAmount = price;
        // The gem picture is a sibling of the amount's text; its position is where the deduct
        // animation is played.
        rescue.gemsIcon = price.transform.parent!.Find("Gem");
        gems.onClick += rescue.OnContinueWithGemsButtonPressed;

        var video = UiKit.Localize(UiKit.IconTextButton("BtnRescueWithAds", panel, "icons/video", Texts.Get("txtWatchVideo", "Watch a video"),
            UiPalette.ButtonPrimary, new Vector2(700, 150), new Vector2(0, -340), 54f), "txtWatchVideo");
        // Needed so OnEnable can fade this button alone.
        video.gameObject.AddComponent<CanvasGroup>();
        rescue.BtnRescueWithAds = video;
        video.onClick += rescue.OnContinueWithWatchVideoButtonPressed;

        var close = UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(395, 330), 110f, UiPalette.ButtonSecondary);
        close.onClick += rescue.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}

/*
 * Asks the player about personalised adverts and passes the answer on. Build lays out the panel
 * and connects three buttons: Continue and Not now both lead to Answer, which stores the choice
 * with AdManager, logs it and closes the screen, while the privacy policy button opens another
 * screen and leaves the question unanswered. Presses go through ButtonGate before they take
 * effect. Waking the component also sets a stored flag, whatever the player answers later.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Ads;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>The advertising consent question: Continue allows personalised adverts, Not now does not.</summary>
public sealed class ConsentSetting : MonoBehaviour
{
    // From now on the settings screen offers the data-settings entry.
    protected override void Awake() => PlayerPrefs.SetInt(StoredKeys.ConsentRequired, 1);

    public void OnContinueButtonPressed() => Answer(true, GameAnalytics.ANALYTICS_VALIDATE_POLICY_ACCEPT);

    public void OnNotNowButtonPressed() => Answer(false, GameAnalytics.ANALYTICS_VALIDATE_POLICY_DENY);

    public void OnPrivacyPolicyButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            PrivacyScreen.Open();
        }
    }

    /// <summary>
    /// The coroutine is started on UIController and not on this screen, because an answer
    /// deactivates this object while the delay may still be running.
    /// </summary>
    public void NavigateToUrl(string url) => UIController.Instance.StartCoroutine(SettingsScreen.OpenUrlAfterDelay(url));

    /// <summary>
    /// Common path of both answers; they differ only in the consent value and the event name.
    /// </summary>
    private void Answer(bool allowed, string analyticsEvent)
    {
        if (!ButtonGate.Pass())
        {
            // A refused press must change nothing: no consent is set, no event is logged and the
            // question stays open for another press.
            return;
        }

        AdManager.Instance.SetConsentStatus(allowed);
        GameAnalytics.Instance.LogEvent(analyticsEvent);
        gameObject.Deactivate();
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.ConsentSettingName, canvas, overlay: true);
        var consent = go.AddComponent<ConsentSetting>();
        var panel = UiKit.Panel(go.transform, new Vector2(900f, 1180f), Vector2.Zero).transform;

        // Positions count from the panel's centre: 505 plus half the header's 170 gives 590, half
        // the panel's height, so the header ends flush with the top edge.
        var header = UiKit.Header(panel, new Vector2(900f, 170f), new Vector2(0f, 505f));
        UiKit.TagLabel("Title", header.transform, "txtConsentTitle", "Your data", UiKit.HeadingSize, UiPalette.Title, new Vector2(760f, 120f),
            Vector2.Zero);
        UiKit.Picture("Icon", panel, "icons/privacy", new Vector2(170f, 170f), new Vector2(0f, 290f), UiPalette.Accent);
        var message = UiKit.TagLabel("Message", panel, "txtConsentMessage",
            "We and our partners use your data to show adverts that suit you. You can change this at any time in the settings.",
            UiKit.BodySize, UiPalette.PanelText, new Vector2(780f, 330f), new Vector2(0f, 20f));
        // The message is far longer than one line of its 780-wide box, so it has to wrap.
        message.wrap = true;

        // The caption is looked up now, with English as the fallback, and the same tag goes to
        // Localize. The two tags must stay equal, here and for the buttons below.
        UiKit.Localize(UiKit.TextButton("BtnContinue", panel, Texts.Get("txtConsentContinue", "Continue"), UiPalette.ButtonPositive,
            new Vector2(660f, 150f), new Vector2(0f, -225f)), "txtConsentContinue").onClick += consent.OnContinueButtonPressed;
        UiKit.Localize(UiKit.TextButton("BtnNotNow", panel, Texts.Get("txtNotNow", "Not now"), UiPalette.ButtonSecondary, new Vector2(660f, 130f),
            new Vector2(0f, -385f), 46f), "txtNotNow").onClick += consent.OnNotNowButtonPressed;
        UiKit.Localize(UiKit.TextButton("BtnPrivacyPolicy", panel, Texts.Get("txtPrivacyPolicy", "Privacy policy"), UiPalette.IconButton,
            new Vector2(420f, 90f), new Vector2(0f, -505f), 36f), "txtPrivacyPolicy").onClick += consent.OnPrivacyPolicyButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}

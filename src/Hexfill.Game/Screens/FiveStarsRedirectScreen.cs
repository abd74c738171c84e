using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>After a high rating: invites the player to rate on the store page of this build's store.</summary>
public sealed class FiveStarsRedirectScreen : MonoBehaviour
{
    /// <summary>The app-details page of the Google Play store; the package identifier follows.</summary>
    public const string PlayStoreDetailsUrl = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The store page of a package. The identifier may come from remote configuration: escaped, it
    /// stays the one value of the address's query whatever it holds.
    /// </summary>
    public static string StorePageUrl(string packageId) => PlayStoreDetailsUrl + Uri.EscapeDataString(packageId);

    private readonly Action navigateToStore;

    public FiveStarsRedirectScreen()
    {
        navigateToStore = NavigateToStore;
    }

    public void OnSubmitButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Run by the controller: this screen is on its way out.
        UIController.Instance.Invoke(navigateToStore, 0.2f);
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RATE_REDIRECT_EVENT);
        gameObject.Deactivate();
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    public void NavigateToStore()
    {
        var settings = ProfileManager.Instance.GetAppSettings();
        switch (settings.currentAndroidStore)
        {
            case 0:
                Application.OpenURL(StorePageUrl(Application.identifier));
                break;
            case 1:
                Application.OpenURL(settings.amazonReviewURL);
                break;
            case 2:
                Application.OpenURL(settings.samsungReviewURL);
                break;
        }
    }

    /// <summary>Builds "FiveStarsRedirectScreen", hidden: thanks, the invitation, Rate now and Not now.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.FiveStarsRedirectScreenName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(900, 820), Vector2.Zero).transform;
        var screen = go.AddComponent<FiveStarsRedirectScreen>();
        UiKit.Picture("Stars", panel, "stars/full", new Vector2(150, 150), new Vector2(0, 270), UiPalette.Accent);
        UiKit.TagLabel("Title", panel, "txtRateStoreTitle", "Thank you!", UiKit.HeadingSize, UiPalette.Title, new Vector2(800, 100),
            new Vector2(0, 140));
        var message = UiKit.TagLabel("Message", panel, "txtRateStoreMessage", "Would you share your rating on the store? It helps us a lot.",
            UiKit.BodySize, UiPalette.PanelText, new Vector2(780, 170), new Vector2(0, 10));
        message.bestFit = true;
        UiKit.Localize(UiKit.TextButton("BtnRateNow", panel, Texts.Get("txtRateNow", "Rate now"), UiPalette.ButtonPositive, new Vector2(520, 140),
            new Vector2(0, -170)), "txtRateNow").onClick += screen.OnSubmitButtonPressed;
        UiKit.Localize(UiKit.TextButton("BtnNotNow", panel, Texts.Get("txtNotNow", "Not now"), UiPalette.ButtonSecondary, new Vector2(520, 120),
            new Vector2(0, -320)), "txtNotNow").onClick += screen.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}

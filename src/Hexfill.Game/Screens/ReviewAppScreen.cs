using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The rating screen. A rating at or above the threshold leads on to the store invitation; any
/// submitted rating marks the app as rated.
/// </summary>
public sealed class ReviewAppScreen : MonoBehaviour
{
    public float minRatingToSubmitReview = 4.5f;
    public float currentRating;
    public SelectRatingStars? stars;
    public Button? btnSubmit;

    protected override void Start() => minRatingToSubmitReview = ProfileManager.Instance.GetAppSettings().minRatingToNavigateToStore;

    // Every showing asks afresh: a rating is filed only by a star chosen on this showing.
    protected override void OnEnable()
    {
        stars?.Empty(-1);
        currentRating = 0f;
        RefreshSubmit();
    }

    /// <summary>Submit takes a press only once a star has been chosen.</summary>
    public void RefreshSubmit()
    {
        if (btnSubmit is not null)
        {
            btnSubmit.interactable = currentRating > 0f;
        }
    }

    public void OnSubmitButtonPressed()
    {
        if (currentRating <= 0f || !ButtonGate.Pass())
        {
            return;
        }

        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RATE_OK_EVENT, new Dictionary<string, object>
        {
            [Analytics.VALUE_KEY] = currentRating,
            [Analytics.NB_EVA_PRINT_KEY] = Prefs.GetEvaAutoNbPrint(),
        });
        PlayerPrefs.SetInt(Prefs.PREF_APP_RATED, 1);
        if (currentRating >= minRatingToSubmitReview && UIController.Instance.reviewRedirectScreen is { } redirect)
        {
            redirect.Activate(true);
        }

        gameObject.Deactivate();
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    /// <summary>Builds "ReviewAppScreen", hidden: the question, five stars in ten halves, Submit and Close.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.ReviewAppScreenName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(900, 860), Vector2.Zero).transform;
        var screen = go.AddComponent<ReviewAppScreen>();
        UiKit.Picture("Icon", panel, "icons/rate", new Vector2(140, 140), new Vector2(0, 300), UiPalette.Accent);
        UiKit.TagLabel("Title", panel, "txtRateTitle", "Enjoying Hexfill?", UiKit.HeadingSize, UiPalette.Title, new Vector2(800, 100),
            new Vector2(0, 170));
        UiKit.TagLabel("Message", panel, "txtRateMessage", "Tap the stars to rate the game.", UiKit.BodySize, UiPalette.PanelText,
            new Vector2(800, 80), new Vector2(0, 80));

        var row = UiKit.Node("Stars", panel, new Vector2(760, 150), new Vector2(0, -60));
        UiKit.AddImage(row, null, new Color(0, 0, 0, 0), raycast: true);
        var stars = row.AddComponent<SelectRatingStars>();
        stars.reviewAppScreen = screen;
        stars.emptyLeftStarSprite = Resources.LoadSprite("stars/left_empty");
        stars.emptyRightStarSprite = Resources.LoadSprite("stars/right_empty");
        stars.filledLeftStarSprite = Resources.LoadSprite("stars/left_full");
        stars.filledRightStarSprite = Resources.LoadSprite("stars/right_full");
        const float star = 140f;
        for (var i = 0; i < 10; i++)
        {
            // Each half covers its own half of the star, so a touch finds exactly one half.
            var left = i % 2 == 0;
            var x = ((i / 2) - 2) * (star + 12f) + (left ? -star / 4f : star / 4f);
            var half = UiKit.Node(SelectRatingStars.StarNamePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), row.transform,
                new Vector2(star / 2f, star), new Vector2(x, 0));
            var img = UiKit.AddImage(half, left ? "stars/left_empty" : "stars/right_empty", UiPalette.Accent, raycast: true);
            stars.allStars.Add(img);
            if (!left)
            {
                // The right half carries the whole star for the menu focus: Enter (or A) on it rates that many stars.
                var whole = i;
                half.AddComponent<Button>().onClick += () => stars.Choose(whole);
            }
        }

        screen.stars = stars;
        screen.btnSubmit = UiKit.Localize(UiKit.TextButton("BtnSubmit", panel, Texts.Get("txtSubmit", "Submit"), UiPalette.ButtonPositive,
            new Vector2(520, 150), new Vector2(0, -300)), "txtSubmit");
        screen.btnSubmit.onClick += screen.OnSubmitButtonPressed;
        UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(400, 380), 110f, UiPalette.ButtonSecondary).onClick +=
            screen.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}

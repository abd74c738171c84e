/*
 * Checks when the review prompt appears by itself and what rating the app leads to, on a
 * JourneyScene built with settings for each test. Scene prepares that world; the tests then call
 * the launch and game-over checks directly, or open the dialogue and click its stars. Results are
 * read from the shown screens, the counters in Prefs and the store, and the addresses the scene
 * recorded. Time moves only when a test advances it, so a wait stands between an action and the
 * check that depends on it.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Journey;

public sealed class ReviewPromptTests
{
    /// <summary>
    /// The settings must be filled in before the scene is built from them. Each schedule is a
    /// comma-separated list of counts, and store picks the address a high rating opens: 0 the Play
    /// page, 1 the review address set here.
    /// </summary>
    private static JourneyScene Scene(string launch = "", string gameOver = "", int store = 0)
    {
        var settings = JourneyScene.Settings(launch, gameOver);
        settings.currentAndroidStore = store;
        settings.amazonReviewURL = "https://amazon.example/review";
        var scene = new JourneyScene(settings: settings);
        scene.h.Frame();
        return scene;
    }

    private static bool ReviewShown(JourneyScene s) => s.Shown(s.ui.reviewScreen);

    /// <summary>
    /// Closes without submitting, so the app stays unrated and a later prompt is still possible.
    /// </summary>
    private static void CloseReview(JourneyScene s)
    {
        s.ui.reviewScreen!.Deactivate();
        s.h.Advance(0.4f);
    }

    /// <summary>
    /// A schedule names exact sessions: with "3,10", session 4 shows nothing. With "2", session 2
    /// is too early to show the prompt but leaves it due, so session 3 shows it.
    /// </summary>
    [Theory]
    [InlineData("3,10", new[] { 3 }, new[] { true })]
    [InlineData("3,10", new[] { 4 }, new[] { false })]
    [InlineData("2", new[] { 2, 3 }, new[] { false, true })]
    [InlineData("3,10", new[] { 1, 2 }, new[] { false, false })]
    public void Launch_schedule_shows_the_prompt_from_the_third_session_on(string schedule, int[] sessions, bool[] shown)
    {
        var s = Scene(schedule);
        for (var i = 0; i < sessions.Length; i++)
        {
            // The calls share one scene, so a prompt left due by one session carries over to the
            // next.
            s.ui.CheckForReviewAppPopupOnLauch(sessions[i]);
            Assert.Equal(shown[i], ReviewShown(s));
            if (shown[i])
            {
                Assert.Equal(1, Prefs.GetEvaAutoNbPrint());
                Assert.False(Prefs.EvaNeedsToPrint());
            }
        }
    }

    [Fact]
    public void At_most_one_automatic_prompt_a_day_and_a_late_one_stays_due()
    {
        var s = Scene("3,10", "1");
        s.h.store.SetInt(StoredKeys.CurrentSessionCount, 10);
        s.ui.CheckForReviewAppPopupOnLauch(10);
        Assert.True(ReviewShown(s));
        CloseReview(s);

        // Game 1 is on the game-over schedule, but the launch prompt has used up the day, so this
        // one is only marked as due.
        s.ui.CheckForReviewAppPopupOnGameOver(1);
        Assert.False(ReviewShown(s));
        Assert.True(Prefs.EvaNeedsToPrint());

        s.h.MoveClock(TimeSpan.FromDays(1));
        // Session 11 is not on the schedule "3,10"; the prompt can come only from the one left due
        // the day before.
        s.ui.CheckForReviewAppPopupOnLauch(11);
        Assert.True(ReviewShown(s));
        Assert.Equal(2, Prefs.GetEvaAutoNbPrint());
    }

    [Fact]
    public void A_rated_app_is_never_prompted_again()
    {
        var s = Scene("3");
        // Session 3 is on the schedule, so the stored rating is what holds the prompt back, and it
        // leaves none due either.
        s.h.store.SetInt(Prefs.PREF_APP_RATED, 1);
        s.ui.CheckForReviewAppPopupOnLauch(3);
        Assert.False(ReviewShown(s));
        Assert.False(Prefs.EvaNeedsToPrint());
    }

    [Fact]
    public void The_third_counted_session_of_a_real_launch_shows_the_prompt()
    {
        var settings = JourneyScene.Settings("3");
        var scene = new JourneyScene(settings: settings);
        // Stored before the launch, which adds one: 2 becomes 3, the scheduled session.
        scene.h.store.SetInt(StoredKeys.CurrentSessionCount, 2);
        scene.Launch();
        Assert.True(ReviewShown(scene));
    }

    [Fact]
    public void Touching_half_stars_rates_in_halves()
    {
        var s = Scene();
        s.ui.ShowRateDialogue();
        s.h.Advance(0.4f);
        var stars = s.ui.reviewScreen!.GetComponentInChildren<SelectRatingStars>()!;
        var screen = s.ui.reviewScreen!.GetComponent<ReviewAppScreen>()!;

        // Draws the row as text, a dot for a sprite with "empty" in its name and a star for any
        // other.
        string Row() => string.Concat(stars.allStars.Select(i => i.sprite!.name.Contains("empty", StringComparison.Ordinal) ? '.' : '*'));

        // Ten half stars make five, so index i rates (i + 1) / 2: index 6 gives 3.5.
        s.h.Click(stars.allStars[6].gameObject);
        Assert.Equal(3.5f, screen.currentRating);
        Assert.Equal("*******...", Row());

        s.h.Click(stars.allStars[9].gameObject);
        Assert.Equal(5f, screen.currentRating);
        Assert.Equal("**********", Row());

        // A lower choice after a higher one must empty the half stars above it again.
        s.h.Click(stars.allStars[6].gameObject);
        Assert.Equal(3.5f, screen.currentRating);
        Assert.Equal("*******...", Row());

        s.h.Click(stars.allStars[0].gameObject);
        Assert.Equal(0.5f, screen.currentRating);
        Assert.Equal("*.........", Row());
    }

    /// <summary>
    /// Index 9 rates 5 and is invited to the store; index 7 rates 4 and is not.
    /// </summary>
    [Theory]
    [InlineData(9, 0, true, "https://play.google.com/store/apps/details?id=com.hexfill.game")]
    [InlineData(9, 1, true, "https://amazon.example/review")]
    [InlineData(7, 0, false, null)]
    public void Submitting_marks_the_app_rated_and_a_high_rating_leads_to_the_store(int star, int store, bool invited, string? opened)
    {
        var s = Scene(store: store);
        s.ui.ShowRateDialogue();
        s.h.Advance(0.4f);
        var stars = s.ui.reviewScreen!.GetComponentInChildren<SelectRatingStars>()!;
        s.h.Click(stars.allStars[star].gameObject);
        s.h.Advance(0.3f);
        Assert.True(s.h.ClickButton(s.ui.reviewScreen!.Find("Panel/BtnSubmit")!.GetComponent<Button>()!));
        s.h.Advance(0.4f);
        // The rating is stored at submit, whether or not the store invitation follows.
        Assert.True(s.h.store.HasKey(Prefs.PREF_APP_RATED));
        Assert.False(ReviewShown(s));
        Assert.Equal(invited, s.Shown(s.ui.reviewRedirectScreen));
        if (!invited)
        {
            return;
        }

        Assert.True(s.h.ClickButton(s.ui.reviewRedirectScreen!.Find("Panel/BtnRateNow")!.GetComponent<Button>()!));
        s.h.Advance(0.4f);
        Assert.Equal([opened!], s.urls.opened);
        Assert.False(s.Shown(s.ui.reviewRedirectScreen));
    }
}

/*
 * Drives the rating popup by keys and by pointer, and checks when a rating reaches the store under
 * PREF_APP_RATED. Each test builds its own SceneFixture and lets simulated time pass between
 * inputs with Advance or Settle. The two keyboard tests open the popup over a running Classic
 * round, while the last one activates the same screen object twice from home, so that anything
 * left from the first showing would be caught.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Pieces;

namespace Hexfill.Game.Tests.Screens;

public sealed class ReviewKeysTests
{
    [Fact]
    public void Gameplay_keys_pressed_over_the_review_prompt_file_no_rating()
    {
        var f = new SceneFixture();
        var keys = new KeyPlayer(f);
        f.ui.LoadGamePlay(GameMode.Classic);
        f.h.Advance(1.5f);
        keys.Tap(KeyCode.Alpha2);
        f.ui.ShowReviewPopup();
        foreach (var key in new[] { KeyCode.Alpha2, KeyCode.RightArrow, KeyCode.Return, KeyCode.DownArrow, KeyCode.Return, KeyCode.Space, KeyCode.Return })
        {
            keys.Tap(key);
            f.h.Advance(0.3f);
            // Checked after each key, since a shop opened by one key could be closed again by a
            // later one.
            Assert.DoesNotContain("Shop", f.ui.screenStack);
        }

        Assert.False(f.h.store.HasKey(Prefs.PREF_APP_RATED));
        Assert.Equal(0f, f.ui.reviewScreen!.GetComponent<ReviewAppScreen>()!.currentRating);
    }

    [Fact]
    public void Keys_reach_the_five_stars_and_a_chosen_star_is_filed_only_by_submit()
    {
        var f = new SceneFixture();
        var keys = new KeyPlayer(f);
        f.ui.LoadGamePlay(GameMode.Classic);
        f.h.Advance(1.5f);
        f.ui.ShowReviewPopup();
        f.h.Advance(0.6f);
        var review = f.ui.reviewScreen!.GetComponent<ReviewAppScreen>()!;

        // The first key shows the focus, on no star; Tab then walks the stars left to right.
        keys.Tap(KeyCode.Tab);
        Assert.DoesNotContain(SelectRatingStars.StarNamePrefix, keys.focus.focusedButton!.name, StringComparison.Ordinal);
        var seen = new List<string>();
        // Eight presses leave room for up to three stops on other buttons; the bound makes a
        // missing star fail the list check below instead of looping for ever.
        for (var i = 0; i < 8 && seen.Count < 5; i++)
        {
            keys.Tap(KeyCode.Tab);
            var name = keys.focus.focusedButton!.name;
            if (name.StartsWith(SelectRatingStars.StarNamePrefix, StringComparison.Ordinal))
            {
                seen.Add(name);
            }
        }

        // Star n is named with 2n - 1, so img-star-7 is the fourth star and gives a rating of 4.
        // Walking the focus over them leaves the rating at 0.
        Assert.Equal(["img-star-1", "img-star-3", "img-star-5", "img-star-7", "img-star-9"], seen);
        Assert.Equal(0f, review.currentRating);

        // Left from the fifth star is the fourth; Enter chooses it, and only Submit files it.
        keys.Tap(KeyCode.LeftArrow);
        Assert.Equal("img-star-7", keys.focus.focusedButton!.name);
        keys.Tap(KeyCode.Return);
        Assert.Equal(4f, review.currentRating);
        Assert.False(f.h.store.HasKey(Prefs.PREF_APP_RATED));
        keys.Tap(KeyCode.LeftArrow);
        keys.Tap(KeyCode.Return);
        Assert.Equal(3f, review.currentRating);

        f.h.Advance(0.3f);
        // Submit is found by name, not by a count of presses, so it must stay reachable with Tab
        // for this loop to end.
        while (keys.focus.focusedButton!.name != "BtnSubmit")
        {
            keys.Tap(KeyCode.Tab);
        }

        keys.Tap(KeyCode.Return);
        // The rating chosen was 3 but 1 is stored: the key is a flag that a rating was filed, not
        // the number of stars.
        Assert.Equal(1, f.h.store.GetInt(Prefs.PREF_APP_RATED, 0));
        f.Settle();
        Assert.DoesNotContain(UIController.ReviewAppScreenName, f.ui.screenStack);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void A_star_chosen_last_time_is_not_filed_by_the_next_showing()
    {
        var f = new SceneFixture();
        var screen = f.ui.reviewScreen!;
        var review = screen.GetComponent<ReviewAppScreen>()!;
        screen.Activate(true);
        f.Settle();
        f.h.Click(screen.Find("Panel/Stars/img-star-7")!);
        Assert.Equal(4f, review.currentRating);
        Assert.True(f.Click("ReviewAppScreen/Panel/BtnClose"));
        f.Settle();

        screen.Activate(true);
        f.Settle();
        // Submit cannot be hit although four stars were chosen in the first showing; a star has to
        // be chosen again in this one.
        Assert.False(f.Click("ReviewAppScreen/Panel/BtnSubmit"));
        Assert.False(f.h.store.HasKey(Prefs.PREF_APP_RATED));
        f.h.Click(screen.Find("Panel/Stars/img-star-3")!);
        Assert.True(f.Click("ReviewAppScreen/Panel/BtnSubmit"));
        Assert.Equal(1, f.h.store.GetInt(Prefs.PREF_APP_RATED, 0));
    }
}

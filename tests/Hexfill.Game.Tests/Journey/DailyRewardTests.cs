/*
 * Plays the daily reward through the whole scene, from stored dates and launch to the screen, the
 * payment and the saved streak. Tests seed the store before Launch, because the session it starts
 * is what looks at the calendar. Later days are modelled with Away, which pauses the app, moves
 * the clock and resumes it. The payment comes a moment after the screen shows, so tests read the
 * gems first, advance 1.1 s and compare.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Journey;

public sealed class DailyRewardTests
{
    private const string Collected = StoredKeys.LastRewardCollectionDate;
    private const string Day = StoredKeys.LastRewardDay;

    // A player of ten days with four sessions behind them, and the last collection as given.
    private static JourneyScene Returning(int? lastDay, int? collectedDaysAgo)
    {
        var scene = new JourneyScene();
        var store = scene.h.store;
        var now = scene.h.clock.UtcNow;
        store.SetString(StoredKeys.FirstOpenDate, Prefs.DateTimeText(now.AddDays(-10)));
        store.SetInt(StoredKeys.CurrentSessionCount, 4);
        if (lastDay is { } d)
        {
            store.SetInt(Day, d);
        }

        if (collectedDaysAgo is { } ago)
        {
            // The extra hour keeps the time off an exact day boundary: 1 gives 25 hours ago, 0
            // gives one hour ago and -1 gives 23 hours ahead.
            store.SetString(Collected, Prefs.DateTimeText(now.AddDays(-ago).AddHours(-1)));
        }

        return scene;
    }

    /// <summary>
    /// Day 3 collected yesterday leads to day 4 and 40 gems. Day 8 is past the seven amounts and
    /// pays the last one, 70. A gap of three days starts again at day 1, as does a player with no
    /// collection at all. An offered day of 0 means that no screen shows and nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 40)]
    [InlineData(7, 1, 8, 70)]
    [InlineData(5, 3, 1, 10)]
    [InlineData(2, 0, 0, 0)]
    [InlineData(4, -1, 0, 0)]
    [InlineData(null, null, 1, 10)]
    public void A_session_offers_the_streak_day_the_calendar_gives(int? lastDay, int? collectedDaysAgo, int offeredDay, int paid)
    {
        var scene = Returning(lastDay, collectedDaysAgo).Launch();
        // Read after the launch but before the payment, so the difference below is the reward
        // alone.
        var gems = scene.Gems;
        Assert.Equal(offeredDay > 0, scene.Shown(scene.ui.dailyRewardScreen));
        scene.h.Advance(1.1f);
        Assert.Equal(gems + paid, scene.Gems);
        if (offeredDay > 0)
        {
            Assert.Equal(offeredDay, scene.h.store.GetInt(Day));
            Assert.Equal(0, Prefs.DaysSince(Collected));
        }
        else if (collectedDaysAgo < 0)
        {
            // Collected "tomorrow": the clock went back, so the streak is cleared and nothing is offered.
            Assert.False(scene.h.store.HasKey(Day));
            Assert.Equal(0, DailyRewardManager.Instance.currentRewardDay);
        }
        else
        {
            // Already collected today: the streak day must stay as it was, neither advanced nor
            // cleared.
            Assert.Equal(lastDay, scene.h.store.GetInt(Day));
        }
    }

    [Fact]
    public void A_new_player_gets_day_one_at_the_first_session_a_whole_day_after_the_first_launch()
    {
        var scene = new JourneyScene().Launch();
        Assert.False(scene.Shown(scene.ui.dailyRewardScreen));

        scene.Away(TimeSpan.FromHours(23));
        Assert.False(scene.Shown(scene.ui.dailyRewardScreen));

        // 23 + 1 hours make the full day since the first launch. The 23-hour trip shows that a
        // return to the app is not enough by itself.
        scene.Away(TimeSpan.FromHours(1));
        Assert.True(scene.Shown(scene.ui.dailyRewardScreen));
        scene.h.Advance(1.1f);
        Assert.Equal(1, scene.h.store.GetInt(Day));
    }

    [Fact]
    public void Rewards_switched_off_offer_nothing_on_a_session()
    {
        var settings = JourneyScene.Settings();
        settings.useDailyRewards = false;
        var scene = new JourneyScene(settings: settings);
        // Three days since the first launch rules out the new player's waiting day as the reason
        // for the missing screen.
        scene.h.store.SetString(StoredKeys.FirstOpenDate, Prefs.DateTimeText(scene.h.clock.UtcNow.AddDays(-3)));
        scene.Launch();
        Assert.False(scene.Shown(scene.ui.dailyRewardScreen));
    }

    [Fact]
    public void Each_calendar_day_pays_exactly_once_however_the_app_comes_back()
    {
        // Day 1 was collected yesterday, so this launch offers day 2, worth 20.
        var scene = Returning(1, 1).Launch();
        var screen = scene.ui.dailyRewardScreen!;
        var continueButton = screen.GetComponent<DailyRewards>()!.btnContinue!;
        var start = scene.Gems;
        scene.h.Advance(1.1f);
        Assert.Equal(start + 20, scene.Gems);

        // Continue unlocks three seconds after the screen shows.
        Assert.False(continueButton.interactable);
        // With the time since the launch and the 1.1 s above, the screen has now been up for a
        // little over three seconds.
        scene.h.Advance(2f);
        Assert.True(scene.h.ClickButton(continueButton));
        scene.h.Advance(0.5f);
        Assert.False(screen.activeSelf);

        // Back the same day, short or long: nothing more.
        scene.Away(TimeSpan.FromSeconds(30));
        scene.Away(TimeSpan.FromMinutes(5));
        Assert.False(screen.activeSelf);
        Assert.Equal(start + 20, scene.Gems);

        // A day later the resume check and the session check both find day 3: it shows and pays once.
        scene.Away(TimeSpan.FromDays(1));
        Assert.True(screen.activeSelf);
        scene.h.Advance(1.1f);
        // Day 3 adds 30 to the earlier 20. Had both checks paid, the total would be 80.
        Assert.Equal(start + 50, scene.Gems);
        screen.Deactivate();
        scene.h.Advance(0.5f);
        Assert.False(screen.activeSelf);
        // The screen was opened by two checks but closed once, so a second entry left on the popup
        // stack would show here.
        Assert.DoesNotContain(UIController.DailyRewardScreenName, scene.ui.orderedPopupStack);
        Assert.Equal(start + 50, scene.Gems);

        // The clock set back a day: the streak is cleared; once the stored date is yesterday, day 1.
        scene.Away(TimeSpan.FromDays(-1));
        Assert.False(screen.activeSelf);
        Assert.False(scene.h.store.HasKey(Day));
        // One day back and two forward end one day after the day 3 collection. The streak day is
        // gone, so the count restarts at day 1 and adds 10 to the 50.
        scene.Away(TimeSpan.FromDays(2));
        Assert.True(screen.activeSelf);
        scene.h.Advance(1.1f);
        Assert.Equal(1, scene.h.store.GetInt(Day));
        Assert.Equal(start + 60, scene.Gems);
    }

    /// <summary>
    /// Tiles show whole weeks: day 2 is the second tile of days 1 to 7, and day 10 is the third
    /// tile of days 8 to 14.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 2, 3, 4, 5, 6, 7 }, 1)]
    [InlineData(10, new[] { 8, 9, 10, 11, 12, 13, 14 }, 2)]
    public void The_tiles_show_the_days_around_the_current_one(int current, int[] days, int currentTile)
    {
        var scene = new JourneyScene();
        // One frame only, well short of the 0.5 s at which the session starts, so the tiles hold
        // just the day passed in below.
        scene.h.Frame();
        var tiles = scene.ui.dailyRewardScreen!.GetComponent<DailyRewards>()!;
        tiles.PrepareDailyRewardScreen(current);
        for (var i = 0; i < days.Length; i++)
        {
            var tile = tiles.allDayRewards[i];
            Assert.Equal("Day " + days[i], tile.txtDay!.text);
            // Days past the seventh repeat the last amount: day 10 gives index 6, which is 70.
            Assert.Equal(JourneyScene.Rewards[Math.Min(days[i], 7) - 1], tile.rewardAmount);
            Assert.Equal(tile.rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.txtReward!.text);
            var past = i < currentTile;
            var future = i > currentTile;
            // The current day already counts as collected, so it has the checkmark and border like
            // past days. Only past days are dimmed.
            Assert.Equal(!future, tile.imgCheckmark!.gameObject.activeSelf);
            Assert.Equal(!future, tile.imgCollectedBorder!.gameObject.activeSelf);
            Assert.Equal(past ? 0.8f : 1f, tile.GetComponent<CanvasGroup>()!.alpha);
        }
    }
}

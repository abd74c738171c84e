/*
 * Plays the daily challenge from home screen to copied result, by clicks and by keys, and checks
 * the German formats. Open builds a world whose clock stands on Today and puts two earlier days in
 * the daily records before the scene is built, so the screen's figures are known in advance. The
 * tests then press buttons, advance game time so that screens can open and close, and read the
 * labels back through Text. The fake clipboard both collects what was copied and can be told to
 * refuse.
 */
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Pieces;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Records;

public sealed class DailyScreenTests
{
    private const string Panel = "Canvas/Screens/DailyScreen/Panel/";

    /// <summary>
    /// Has to be the same day as the clock given to the harness in Open; the stored attempts and
    /// the expected labels are all counted from it.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 12, 24);

    private sealed class FakeClipboard : IClipboard
    {
        /// <summary>
        /// While false, SetText keeps nothing and returns false, which is how the screen learns
        /// that the copy failed.
        /// </summary>
        public bool works = true;

        public List<string> copied { get; } = [];

        public bool SetText(string text)
        {
            if (works)
            {
                copied.Add(text);
            }

            return works;
        }
    }

    /// <summary>
    /// Settings and attempts go in before GameScene.Build, and one second then passes so that the
    /// home screen is ready for clicks. A null language leaves the stored language unset, which
    /// gives the English texts.
    /// </summary>
    private static GameHarness Open(FakeClipboard clipboard, string? language = null)
    {
        var h = new GameHarness(new HarnessOptions { clock = new FakeClock(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc)), clipboard = clipboard });
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        if (language is not null)
        {
            h.store.SetString("currentLang", language);
        }

        var days = GameServices.Of(h.world).dailyRecords;
        // Two days ago is the best day with 900, yesterday has 300, and today has no attempt. That
        // gives the 2 and the 900 expected among the figures.
        days.Keep(new DailyAttempt { day = Today.AddDays(-2), score = 900, ending = RoundRecord.GridFilled });
        days.Keep(new DailyAttempt { day = Today.AddDays(-1), score = 300, ending = RoundRecord.GridFilled });
        GameScene.Build(h.world);
        h.Advance(1f);
        return h;
    }

    /// <summary>
    /// Path is relative to the daily panel; a missing object or one without a Text component fails
    /// the test here.
    /// </summary>
    private static string Text(GameHarness h, string path) => h.Get(Panel + path).GetComponent<Text>()!.text;

    [Fact]
    public void The_daily_screen_plays_the_days_round_from_home_then_shows_and_copies_its_result()
    {
        var clipboard = new FakeClipboard();
        var h = Open(clipboard);
        Assert.True(h.ClickButton("Canvas/Screens/HomeScreen/Modes/BtnDaily"));
        h.Advance(0.5f);
        Assert.Equal(("Thursday, December 24, 2026", "Not played yet today", "2", "900", "0"),
            (Text(h, "Date"), Text(h, "Status"), Text(h, "Figure0/Value"), Text(h, "Figure1/Value"), Text(h, "Figure2/Value")));
        Assert.False(h.Find(Panel + "BtnCopy")!.activeSelf);
        // The day cells run from oldest to newest and end with today at index 29. Yesterday is
        // therefore 28, and the 900 of two days ago puts the best mark on 27.
        Assert.True(h.Find(Panel + "Day28/Played")!.activeSelf);
        Assert.True(h.Find(Panel + "Day27/Best")!.activeSelf);
        Assert.True(h.Find(Panel + "Day29/Empty")!.activeSelf);

        Assert.True(h.ClickButton(Panel + "BtnPlay"));
        h.Advance(1f);
        var round = GamePlayUI.Instance;
        Assert.True(round.isDailyRound);
        Assert.Equal(Today, round.dailyDay);
        Assert.False(h.Find("Canvas/Screens/DailyScreen")!.activeSelf);

        // Left for home at once: the try is played, with nothing scored.
        round.OpenPause();
        h.Advance(0.5f);
        Assert.True(h.ClickButton("Canvas/Screens/PauseGame/Panel/BtnHome"));
        h.Advance(1f);
        Assert.True(h.ClickButton("Canvas/Screens/HomeScreen/Modes/BtnDaily"));
        h.Advance(0.5f);
        // Leaving uses up the day's try: the first figure goes from 2 to 3 and the third from 0 to
        // 1, and the play button now offers an unscored round.
        Assert.Equal(("Today's score: 0", "3", "1", "Play again (not scored)"),
            (Text(h, "Status"), Text(h, "Figure0/Value"), Text(h, "Figure2/Value"), Text(h, "BtnPlay/Text")));

        Assert.True(h.ClickButton(Panel + "BtnCopy"));
        var kept = GameServices.Of(h.world).dailyRecords.Find(Today)!;
        // The first check ties the clipboard to the text built from the kept attempt. The next one
        // pins the wording itself, so a change in DailyResult.Text cannot slip through both.
        Assert.Equal([DailyResult.Text(kept)], clipboard.copied);
        Assert.StartsWith("Hexfill daily 2026-12-24\n0 points, 0 lines\n", clipboard.copied[0], StringComparison.Ordinal);
        Assert.Equal("Copied to the clipboard", Text(h, "Copied"));

        // A clipboard that refuses says so; the back key closes the screen.
        clipboard.works = false;
        h.Advance(0.5f);
        Assert.True(h.ClickButton(Panel + "BtnCopy"));
        Assert.Equal("The clipboard could not be reached", Text(h, "Copied"));
        h.Advance(0.5f);
        h.Escape();
        h.Advance(0.5f);
        Assert.False(h.Find("Canvas/Screens/DailyScreen")!.activeSelf);
    }

    [Fact]
    public void The_keys_reach_the_daily_challenge_from_home_and_start_its_round()
    {
        var f = new SceneFixture();
        f.Settle();
        var keys = new KeyPlayer(f);
        keys.Tap(KeyCode.Tab);
        // Tabs until the wanted button has the focus. The limit of 30 turns a button that cannot
        // be reached into a failed assertion further down instead of an endless loop.
        for (var i = 0; i < 30 && keys.focus.focusedButton?.name != "BtnDaily"; i++)
        {
            keys.Tap(KeyCode.Tab);
        }

        keys.Tap(KeyCode.Return);
        f.h.Advance(0.7f);
        Assert.True(f.h.Get("DailyScreen").activeSelf);
        for (var i = 0; i < 30 && keys.focus.focusedButton?.name != "BtnPlay"; i++)
        {
            keys.Tap(KeyCode.Tab);
        }

        keys.Tap(KeyCode.Return);
        f.Settle();
        Assert.True(f.round.isDailyRound);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void German_shows_german_dates_and_numbers_on_the_daily_and_statistics_screens()
    {
        var h = Open(new FakeClipboard(), "DE");
        // The score has five digits so that the thousands separator shows, and hour 1 puts the
        // round's end on 1 December 2026, the date expected in the first row.
        GameServices.Of(h.world).roundRecords.Add(StatisticsScreenTests.Round(GameMode.Classic, 12345, 1));
        UIController.Instance.dailyScreen!.Activate(true);
        h.Advance(0.5f);
        // 900 is too short for a separator, so here the date carries the language check; the
        // statistics screen below covers the number format.
        Assert.Equal(("Donnerstag, 24. Dezember 2026", "900"), (Text(h, "Date"), Text(h, "Figure1/Value")));
        UIController.Instance.dailyScreen!.Deactivate();
        h.Advance(0.5f);

        UIController.Instance.statisticsScreen!.Activate(true);
        h.Advance(0.5f);
        const string stats = "Canvas/Screens/StatisticsScreen/Panel/";
        Assert.Equal("12.345", h.Get(stats + "Figure1/Value").GetComponent<Text>()!.text);
        Assert.Equal("01.12.2026", h.Get(stats + "Row0/Date").GetComponent<Text>()!.text);
    }
}

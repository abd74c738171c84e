/*
 * Checks how the player profile is kept in the key-value store: four on/off switches, the review
 * schedule, best scores, the ad-free flag and the game counters. Each test builds a GameHarness,
 * may put values in its store, and then works through ProfileManager.Instance or the static Prefs
 * helpers. Read, Flip and Listen map a Toggle to its property, method and event, so one theory can
 * run the same steps on all four switches. A restart is played by handing the old harness's store
 * to a new one and fetching the instance again.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Player;

public sealed class ProfileManagerTests
{
    public enum Toggle
    {
        Sound,
        Music,
        Vibration,
        Notification,
    }

    private static bool Read(ProfileManager p, Toggle t) => t switch
    {
        Toggle.Sound => p.IsSoundEnabled,
        Toggle.Music => p.IsMusicEnabled,
        Toggle.Vibration => p.IsVibrationEnabled,
        _ => p.IsNotificationEnabled,
    };

    private static void Flip(ProfileManager p, Toggle t)
    {
        switch (t)
        {
            case Toggle.Sound: p.ToggleSoundStatus(); break;
            case Toggle.Music: p.ToggleMusicStatus(); break;
            case Toggle.Vibration: p.TogglVibrationStatus(); break;
            default: p.ToggleNotificationStatus(); break;
        }
    }

    /// <summary>
    /// Must be called before Initialise, because a switch found off is announced during that call.
    /// The events are static, so no manager instance is needed to subscribe.
    /// </summary>
    private static List<(Toggle, bool)> Listen()
    {
        var events = new List<(Toggle, bool)>();
        ProfileManager.OnSoundStatusChangedEvent += v => events.Add((Toggle.Sound, v));
        ProfileManager.OnMusicStatusChangedEvent += v => events.Add((Toggle.Music, v));
        ProfileManager.OnVibrationStatusChangedEvent += v => events.Add((Toggle.Vibration, v));
        ProfileManager.OnNotificationStatusChangedEvent += v => events.Add((Toggle.Notification, v));
        return events;
    }

    [Theory]
    [InlineData(Toggle.Sound, StoredKeys.IsSoundEnabled)]
    [InlineData(Toggle.Music, StoredKeys.IsMusicEnabled)]
    [InlineData(Toggle.Vibration, StoredKeys.IsVibrationEnabled)]
    [InlineData(Toggle.Notification, StoredKeys.IsNotificationEnabled)]
    public void Toggle_stores_the_inverted_value_and_announces_the_new_state(Toggle toggle, string key)
    {
        var h = new GameHarness();
        var events = Listen();
        var p = ProfileManager.Instance;
        p.Initialise();
        // With nothing stored a switch counts as on, and reading that default does not write the
        // key.
        Assert.True(Read(p, toggle));
        Assert.Empty(events);
        Assert.False(h.store.HasKey(key));

        Flip(p, toggle);
        Assert.False(Read(p, toggle));
        // The store holds the inverse of the property: off is 1, on is 0. The fallback of -1 makes
        // a missing key fail instead of passing for either state.
        Assert.Equal(1, h.store.GetInt(key, -1));
        Flip(p, toggle);
        Assert.True(Read(p, toggle));
        Assert.Equal(0, h.store.GetInt(key, -1));
        // Events carry the enabled state, not the stored number: the flip that stored 1 announces
        // false.
        Assert.Equal([(toggle, false), (toggle, true)], events);

        // A restart reads the switch back from the store.
        Flip(p, toggle);
        // The old manager already holds false in memory, so only a manager fetched for a new
        // harness over the same store shows that the value was saved.
        _ = new GameHarness(new HarnessOptions { store = h.store });
        var q = ProfileManager.Instance;
        q.Initialise();
        Assert.False(Read(q, toggle));
    }

    [Fact]
    public void Switched_off_toggles_are_announced_once_per_initialisation()
    {
        var h = new GameHarness();
        h.store.SetInt(StoredKeys.IsMusicEnabled, 1);
        h.store.SetInt(StoredKeys.IsVibrationEnabled, 0);
        var events = Listen();
        var p = ProfileManager.Instance;
        // Vibration is stored as on (0) but disabled by the settings, which must be in place
        // before Initialise reads them.
        p.appSettings = new AppSettings { enableVibrations = false };
        p.Initialise();
        p.Initialise();
        Assert.False(p.IsMusicEnabled);
        Assert.False(p.IsVibrationEnabled);
        // One music entry per Initialise call. Vibration, off through the settings alone, is not
        // announced, nor are the two switches that are on.
        Assert.Equal([(Toggle.Music, false), (Toggle.Music, false)], events);
        // The settings mask the player's choice without overwriting it.
        Assert.Equal(0, h.store.GetInt(StoredKeys.IsVibrationEnabled, -1));
    }

    /// <summary>
    /// Spaces around numbers are accepted, order and duplicates are kept, and empty text gives an
    /// empty schedule. When the popup is disabled, "2,5" gives no entries either.
    /// </summary>
    [Theory]
    [InlineData(true, "2, 5", new[] { 2, 5 })]
    [InlineData(true, "3,10,25,3", new[] { 3, 10, 25, 3 })]
    [InlineData(true, "", new int[0])]
    [InlineData(false, "2,5", new int[0])]
    public void Game_over_schedule_is_parsed_only_when_enabled(bool enabled, string text, int[] expected)
    {
        _ = new GameHarness();
        var p = ProfileManager.Instance;
        p.UseSettings(new AppSettings { showReviewPopupOnGameOver = enabled, reviewPopupGameOverCount = text });
        p.Initialise();
        Assert.Equal(expected, p.gameOverReviewSessions);
        // The launch schedule is separate and gains nothing from the game-over text.
        Assert.Empty(p.appLaunchReviewSessions);
    }

    [Fact]
    public void Best_score_is_stored_as_given_and_ad_free_survives_a_restart()
    {
        var h = new GameHarness();
        var p = ProfileManager.Instance;
        p.Initialise();
        Assert.False(p.IsAppAdFree());
        p.SetBestScore(50, GameMode.Classic);
        // SetBestScore does not compare with the old score: 10 replaces 50, so a caller has to
        // check for a new record first.
        p.SetBestScore(10, GameMode.Classic);
        Assert.Equal(10, p.GetBestScore(GameMode.Classic));
        Assert.Equal(0, p.GetBestScore(GameMode.Blast));

        p.SetAppAsAdFree();
        Assert.True(p.IsAppAdFree());
        _ = new GameHarness(new HarnessOptions { store = h.store });
        var q = ProfileManager.Instance;
        q.Initialise();
        Assert.True(q.isUserAdFree);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(5000, 5000)]
    public void A_stored_best_score_below_zero_reads_as_none(int stored, int shown)
    {
        var h = new GameHarness();
        h.store.SetInt(StoredKeys.BestScorePrefix + "Classic", stored);
        // A negative stored score is raised to 0 on reading, and this works without calling
        // Initialise.
        Assert.Equal(shown, ProfileManager.Instance.GetBestScore(GameMode.Classic));
    }

    [Fact]
    public void Scores_and_counters_stop_at_the_largest_value_instead_of_turning_negative()
    {
        var h = new GameHarness();
        // Plain int addition would wrap to a negative number here; the sum is held at
        // int.MaxValue. At the other end, -10 + 3 = -7 becomes 0.
        Assert.Equal(int.MaxValue, Prefs.Saturated(int.MaxValue - 3, 40));
        Assert.Equal(int.MaxValue, Prefs.Saturated(int.MaxValue, int.MaxValue));
        Assert.Equal(0, Prefs.Saturated(-10, 3));
        Assert.Equal(7, Prefs.Saturated(3, 4));

        ProfileManager.Instance.SetBestScore(-1, GameMode.Classic);
        // The fallback of 99 proves that a 0 was really written for the score of -1.
        Assert.Equal(0, h.store.GetInt(StoredKeys.BestScorePrefix + "Classic", 99));

        h.store.SetInt(Prefs.NbGamesKey(GameMode.Classic), int.MaxValue);
        Prefs.NbGamesUp(GameMode.Classic);
        Assert.Equal(int.MaxValue, h.store.GetInt(Prefs.NbGamesKey(GameMode.Classic)));

        h.store.SetInt(Prefs.NbGamesKey(GameMode.Classic), -4);
        Assert.Equal(0, Prefs.GetNbGames(GameMode.Classic));
        // The stored -4 is treated as 0 before the step is added, giving 1. Adding first would
        // give -3, which would be cut to 0 and lose the game.
        Prefs.NbGamesUp(GameMode.Classic);
        Assert.Equal(1, Prefs.GetNbGames(GameMode.Classic));
    }
}

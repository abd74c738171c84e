using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Journey;

/// <summary>
/// The whole scene as the game builds it, with known app settings, a recording URL opener and an HTTP
/// stand-in. Construction runs no frame, so a test can seed the store first; <see cref="Launch"/> starts it.
/// </summary>
internal sealed class JourneyScene
{
    public static readonly int[] Rewards = [10, 20, 30, 40, 50, 60, 70];

    public JourneyScene(IKeyValueStore? store = null, FakeClock? clock = null, IHttpGet? http = null, AppSettings? settings = null)
    {
        h = new GameHarness(new HarnessOptions { store = store, clock = clock, urlOpener = urls, http = http ?? new StubHttp() });
        GameScene.Build(h.world);
        ProfileManager.Instance.UseSettings(settings ?? Settings());
    }

    public GameHarness h { get; }

    public RecordingUrlOpener urls { get; } = new();

    public UIController ui => UIController.Instance;

    public static AppSettings Settings(string launchSchedule = "", string gameOverSchedule = "") => new()
    {
        reviewPopupAppLaunchCount = launchSchedule,
        reviewPopupGameOverCount = gameOverSchedule,
        dailyRewardsSettings = new DailyRewardSettings { allDayRewards = Rewards },
        privacyPolicyURL = "https://hexfill.example/privacy",
    };

    /// <summary>Runs the first frames: the home screen shows and the launch's session is counted at 0.5 s.</summary>
    public JourneyScene Launch()
    {
        h.Frame();
        h.Advance(0.6f);
        return this;
    }

    public int Sessions => h.store.GetInt(StoredKeys.CurrentSessionCount);

    public int Gems => CurrencyManager.Instance.GetCurrentGemsBalance();

    public bool Shown(GameObject? screen) => screen is { activeSelf: true };

    /// <summary>A trip to the background of the given length, then the frames after the return.</summary>
    public void Away(TimeSpan span)
    {
        h.Pause(true);
        h.MoveClock(span);
        h.Pause(false);
        h.Advance(0.6f);
    }

    /// <summary>Closes the app (quit) and starts it again on the same store and calendar after <paramref name="later"/>.</summary>
    public JourneyScene Relaunch(TimeSpan later)
    {
        h.world.NotifyQuit();
        h.MoveClock(later);
        return new JourneyScene(h.store, h.clock, settings: ProfileManager.Instance.GetAppSettings()).Launch();
    }
}

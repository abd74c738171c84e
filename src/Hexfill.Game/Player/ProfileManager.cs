/*
 * Holds the player's on/off choices in memory, mirrors them in PlayerPrefs and tells listeners
 * when one changes. Initialise loads the settings record if none was given, then reads the stored
 * choices; it runs from Start, or sooner when GetAppSettings is called first. Each toggle then
 * updates field and store before raising its event through PlayerEvents. Best scores bypass the
 * fields and go straight to the store, while ad-free state is kept in both places.
 */
using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Services.Ads;

namespace Hexfill.Game.Player;

/// <summary>
/// The player's switches, best scores and ad-free state, and the gateway to <see cref="AppSettings"/>.
/// The four switches are stored inverted: 1 means switched off, an absent key means on.
/// </summary>
public sealed class ProfileManager : Singleton<ProfileManager>
{
    /// <summary>
    /// Null until UseSettings runs. A record put here before Initialise is kept, since loading
    /// happens only when this is null.
    /// </summary>
    public AppSettings? appSettings;
    public bool isSoundEnabled = true;
    public bool isMusicEnabled = true;
    public bool isVibrationEnabled = true;
    public bool isNotificationEnabled = true;
    public bool isReduceMotionEnabled;
    /// <summary>
    /// A copy of the stored premium flag, refreshed by InitStatus and SetAppAsAdFree; IsAppAdFree
    /// checks the store as well.
    /// </summary>
    public bool isUserAdFree;
    /// <summary>
    /// Stays empty when the launch prompt is disabled in the settings or its schedule text is
    /// empty.
    /// </summary>
    public List<int> appLaunchReviewSessions = [];
    public List<int> gameOverReviewSessions = [];
    public bool hasInitialised;

    /// <summary>
    /// Subscriptions go to the set of the world current at that moment, so a listener must
    /// unsubscribe while the same world is current. The other events here work alike.
    /// </summary>
    public static event Action<bool>? OnSoundStatusChangedEvent
    {
        add => PlayerEvents.Current.soundStatusChanged += value;
        remove => PlayerEvents.Current.soundStatusChanged -= value;
    }

    public static event Action<bool>? OnMusicStatusChangedEvent
    {
        add => PlayerEvents.Current.musicStatusChanged += value;
        remove => PlayerEvents.Current.musicStatusChanged -= value;
    }

    public static event Action<bool>? OnVibrationStatusChangedEvent
    {
        add => PlayerEvents.Current.vibrationStatusChanged += value;
        remove => PlayerEvents.Current.vibrationStatusChanged -= value;
    }

    public static event Action<bool>? OnNotificationStatusChangedEvent
    {
        add => PlayerEvents.Current.notificationStatusChanged += value;
        remove => PlayerEvents.Current.notificationStatusChanged -= value;
    }

    public bool IsSoundEnabled => isSoundEnabled;
    public bool IsMusicEnabled => isMusicEnabled;
    public bool IsVibrationEnabled => isVibrationEnabled;
    public bool IsNotificationEnabled => isNotificationEnabled;
    public bool IsReduceMotionEnabled => isReduceMotionEnabled;

    public static event Action<bool>? OnReduceMotionChangedEvent
    {
        add => PlayerEvents.Current.reduceMotionChanged += value;
        remove => PlayerEvents.Current.reduceMotionChanged -= value;
    }

    protected override void Start() => Initialise();

    protected override void OnEnable() => HapticFeedbackGenerator.InitHapticFeedbackGenerator();

    protected override void OnDisable() => HapticFeedbackGenerator.ReleaseHapticFeedbackGenerator();

    /// <summary>
    /// Has no guard against a second run: when GetAppSettings came before Start, the switches are
    /// read again and the events for switched-off ones are raised again.
    /// </summary>
    public void Initialise()
    {
        if (appSettings is null)
        {
            UseSettings(Resources.Load<AppSettings>("AppSettings") ?? new AppSettings());
        }

        // Set before InitStatus raises events, so a listener that calls GetAppSettings gets the
        // record instead of starting another initialisation.
        hasInitialised = true;
        InitStatus();
    }

    /// <summary>Takes a settings record and parses its review schedules, as the first initialisation does.</summary>
    internal void UseSettings(AppSettings settings)
    {
        appSettings = settings;
        if (settings.showReviewPopupOnLaunch && !string.IsNullOrEmpty(settings.reviewPopupAppLaunchCount))
        {
            appLaunchReviewSessions = ParseSchedule(settings.reviewPopupAppLaunchCount);
        }

        if (settings.showReviewPopupOnGameOver && !string.IsNullOrEmpty(settings.reviewPopupGameOverCount))
        {
            gameOverReviewSessions = ParseSchedule(settings.reviewPopupGameOverCount);
        }
    }

    public AppSettings GetAppSettings()
    {
        if (!hasInitialised)
        {
            Initialise();
        }

        return appSettings!;
    }

    /// <summary>The numbers of a comma-separated schedule, in order, duplicates kept.</summary>
    public static List<int> ParseSchedule(string text)
    {
        var result = new List<int>();
        foreach (var piece in text.Split(','))
        {
            // NumberStyles.Integer accepts surrounding spaces and a leading sign, so "1, 3,x,5"
            // gives 1, 3, 5. An empty piece, as in "2,,5", is logged and skipped too.
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                result.Add(n);
            }
            else
            {
                // An authoring slip: skip the piece rather than lose the whole schedule.
                Debug.Log($"AppSettings schedule \"{text}\" has a piece that is not a number: \"{piece}\"");
            }
        }

        return result;
    }

    private void InitStatus()
    {
        // An absent key reads as 0 and so as on; any value other than 0 reads as off.
        isMusicEnabled = PlayerPrefs.GetInt(StoredKeys.IsMusicEnabled, 0) == 0;
        isVibrationEnabled = PlayerPrefs.GetInt(StoredKeys.IsVibrationEnabled, 0) == 0;
        isNotificationEnabled = PlayerPrefs.GetInt(StoredKeys.IsNotificationEnabled, 0) == 0;
        isSoundEnabled = PlayerPrefs.GetInt(StoredKeys.IsSoundEnabled, 0) == 0;
        // Stored the plain way round, so only 1 means on and an absent key means off.
        isReduceMotionEnabled = PlayerPrefs.GetInt(StoredKeys.ReduceMotion, 0) == 1;

        // The fields start out as on, so only a switched-off state is news to listeners here.
        if (!isSoundEnabled)
        {
            PlayerEvents.Current.soundStatusChanged?.Invoke(false);
        }

        if (!isMusicEnabled)
        {
            PlayerEvents.Current.musicStatusChanged?.Invoke(false);
        }

        if (!isVibrationEnabled)
        {
            PlayerEvents.Current.vibrationStatusChanged?.Invoke(false);
        }

        // The settings can veto vibration for this run; only the field changes, so the player's
        // stored choice survives.
        if (!appSettings!.enableVibrations)
        {
            isVibrationEnabled = false;
        }

        if (!isNotificationEnabled)
        {
            PlayerEvents.Current.notificationStatusChanged?.Invoke(false);
        }

        isUserAdFree = Prefs.IsPremium();
    }

    /// <summary>
    /// Field and store already hold the new state when the event is raised, so a handler may read
    /// either one.
    /// </summary>
    public void ToggleSoundStatus()
    {
        isSoundEnabled = Flip(isSoundEnabled, StoredKeys.IsSoundEnabled);
        PlayerEvents.Current.soundStatusChanged?.Invoke(isSoundEnabled);
    }

    public void ToggleMusicStatus()
    {
        isMusicEnabled = Flip(isMusicEnabled, StoredKeys.IsMusicEnabled);
        PlayerEvents.Current.musicStatusChanged?.Invoke(isMusicEnabled);
    }

    public void TogglVibrationStatus()
    {
        isVibrationEnabled = Flip(isVibrationEnabled, StoredKeys.IsVibrationEnabled);
        PlayerEvents.Current.vibrationStatusChanged?.Invoke(isVibrationEnabled);
    }

    public void ToggleNotificationStatus()
    {
        isNotificationEnabled = Flip(isNotificationEnabled, StoredKeys.IsNotificationEnabled);
        PlayerEvents.Current.notificationStatusChanged?.Invoke(isNotificationEnabled);
    }

    /// <summary>
    /// Does not use Flip, which would store the inverse of what InitStatus expects for this key.
    /// </summary>
    public void ToggleReduceMotion()
    {
        isReduceMotionEnabled = !isReduceMotionEnabled;
        PlayerPrefs.SetInt(StoredKeys.ReduceMotion, isReduceMotionEnabled ? 1 : 0);
        PlayerEvents.Current.reduceMotionChanged?.Invoke(isReduceMotionEnabled);
    }

    // The stored value is the old state: 1 right after switching off, 0 right after switching on.
    private static bool Flip(bool current, string key)
    {
        // Switching off: current is true, 1 is stored and false returned; at the next start
        // InitStatus tests 1 == 0 and gets off again.
        PlayerPrefs.SetInt(key, current ? 1 : 0);
        return !current;
    }

    /// <summary>
    /// Asking the store too means a premium flag written there by other code counts at once,
    /// without waiting for InitStatus to refresh the field.
    /// </summary>
    public bool IsAppAdFree() => isUserAdFree || Prefs.IsPremium();

    /// <summary>
    /// The purchase is recorded in store and field before the banner is hidden, so IsAppAdFree is
    /// already true when HideBanner runs.
    /// </summary>
    public void SetAppAsAdFree()
    {
        PlayerPrefs.SetInt(Prefs.PREF_IS_PREMIUM, 1);
        isUserAdFree = true;
        AdManager.Instance.HideBanner();
    }

    /// <summary>
    /// The key ends in the enum member's name, as in "bestScore_Classic", so renaming a member
    /// would lose that mode's score. An absent or negative value reads as 0.
    /// </summary>
    public int GetBestScore(GameMode gameMode) => Prefs.GetCount(StoredKeys.BestScorePrefix + gameMode);

    /// <summary>
    /// Overwrites without comparing, so the caller must first check that the score beats
    /// GetBestScore. A negative score is stored as 0.
    /// </summary>
    public void SetBestScore(int score, GameMode gameMode) => PlayerPrefs.SetInt(StoredKeys.BestScorePrefix + gameMode, Math.Max(0, score));
}

using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Player;

/// <summary>
/// Decides on each counted session and each return whether a daily reward is due and which streak day
/// it is, and asks for the daily rewards screen. A missed day restarts the streak at day 1.
/// </summary>
public sealed class DailyRewardManager : Singleton<DailyRewardManager>
{
    public bool hasInitialised;
    public bool isDailyRewardAvailable;
    public int currentRewardDay = 1;

    // The streak day asked for in this run and not collected yet: a second request for it is dropped, so
    // the resume check and the session check of one return cannot queue the screen twice.
    private int requestedRewardDay;

    private readonly Action<SessionInfo> onSessionUpdated;

    public DailyRewardManager()
    {
        onSessionUpdated = OnSessionUpdated;
    }

    protected override void OnEnable() => SessionManager.OnSessionUpdatedEvent += onSessionUpdated;

    protected override void OnDisable() => SessionManager.OnSessionUpdatedEvent -= onSessionUpdated;

    protected override void Start() => Initialise();

    public void Initialise() => hasInitialised = true;

    protected override void OnApplicationPause(bool paused)
    {
        // Every return, however short: a new calendar day may have begun while the app was away.
        if (!paused && hasInitialised)
        {
            CheckForDailyReward();
        }
    }

    public void OnSessionUpdated(SessionInfo info)
    {
        if (!ProfileManager.Instance.GetAppSettings().useDailyRewards || info.durationSinceFirstTimeAccessed.Days < 1)
        {
            return;
        }

        // A player who never collected starts the streak at the first session a whole day after the first
        // launch; the date check alone would read the missing date as today and never offer anything.
        if (info.currentSessionCount == 1 || !PlayerPrefs.HasKey(StoredKeys.LastRewardCollectionDate))
        {
            Offer(1);
            return;
        }

        CheckForDailyReward();
    }

    public void CheckForDailyReward()
    {
        var d = Prefs.DaysSince(StoredKeys.LastRewardCollectionDate);
        if (d < 0)
        {
            // The clock was set back: nothing until the stored date is in the past again.
            PlayerPrefs.DeleteKey(StoredKeys.LastRewardDay);
            isDailyRewardAvailable = false;
            currentRewardDay = 0;
        }
        else if (d == 1)
        {
            Offer(PlayerPrefs.GetInt(StoredKeys.LastRewardDay, 0) + 1);
        }
        else if (d >= 2)
        {
            PlayerPrefs.DeleteKey(StoredKeys.LastRewardDay);
            Offer(1);
        }
    }

    private void Offer(int day)
    {
        currentRewardDay = day;
        isDailyRewardAvailable = true;
        if (requestedRewardDay == day)
        {
            return;
        }

        requestedRewardDay = day;
        var ui = UIController.Instance;

        // Without the screen in the scene a request would stay at the head of the dialog queue for good.
        if (ui.dailyRewardScreen is not null)
        {
            ui.ShowDailyRewardsPopup();
        }
    }

    /// <summary>A reward was already paid on today's date.</summary>
    public static bool IsCollectedToday() =>
        Prefs.TryGetDateTime(StoredKeys.LastRewardCollectionDate, out var collected) && Prefs.DayDifference(collected, Application.Now) == 0;

    public void SaveCollectRewardInfo()
    {
        PlayerPrefs.SetInt(StoredKeys.LastRewardDay, currentRewardDay);
        Prefs.SetDateTimeNow(StoredKeys.LastRewardCollectionDate);
        requestedRewardDay = 0;
        isDailyRewardAvailable = false;
    }
}

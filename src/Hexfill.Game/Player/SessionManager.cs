using Hexfill.Engine;

namespace Hexfill.Game.Player;

/// <summary>
/// Counts sessions: the launch, and every return after at least two minutes away. Keeps the totals per
/// install and per local day, the time since the app was last left and since it was first opened, and
/// tells its listeners about each counted session.
/// </summary>
public sealed class SessionManager : MonoBehaviour
{
    public const string CurrentSessionCountKey = "currentSessionCount";
    public const string CurrentSessionOfDayPrefix = "currentSessionOfDay_";
    public const string FirstOpenDateKey = "firstOpenDate";
    public const string LastAccessedDateKey = "lastAccessedDate";
    public const string LastPauseTimeKey = "lastPauseTime";

    public bool isFreshLauched = true;
    public TimeSpan backgroundThreshHoldTimeSpan = TimeSpan.FromSeconds(120);
    public SessionInfo? currentSessionInfo;

    private readonly Action checkForSessionStatus;

    public SessionManager()
    {
        checkForSessionStatus = CheckForSessionStatus;
    }

    public static event Action<SessionInfo>? OnSessionUpdatedEvent
    {
        add => SessionEvents.Current.sessionUpdated += value;
        remove => SessionEvents.Current.sessionUpdated -= value;
    }

    public SessionInfo? getCurrentSessionInfo() => currentSessionInfo;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(FirstOpenDateKey))
        {
            Prefs.SetDateTimeNow(FirstOpenDateKey);
        }

        // The listeners subscribe as they are enabled, which is before this first count.
        Invoke(checkForSessionStatus, 0.5f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isFreshLauched = false;
            Prefs.SetDateTimeNow(LastPauseTimeKey);
            Prefs.SetDateTimeNow(LastAccessedDateKey);
            return;
        }

        if (isFreshLauched)
        {
            return;
        }

        if (Prefs.TryGetDateTime(LastPauseTimeKey, out var pausedAt) && Application.Now - pausedAt < backgroundThreshHoldTimeSpan)
        {
            return;
        }

        Invoke(checkForSessionStatus, 0.5f);
    }

    protected override void OnApplicationQuit() => Prefs.SetDateTimeNow(LastAccessedDateKey);

    public void CheckForSessionStatus()
    {
        var count = Prefs.CountUp(CurrentSessionCountKey);

        // A long absence is counted once: the pause that led to it is spent.
        PlayerPrefs.DeleteKey(LastPauseTimeKey);
        var now = Application.Now;
        var dayKey = Prefs.PerDayKey(CurrentSessionOfDayPrefix, now);
        var ofDay = Prefs.CountUp(dayKey);

        // A clock set back gives negative spans; they are passed on as they are.
        var sinceLast = now - Prefs.GetDateTime(LastAccessedDateKey, now);
        var sinceFirst = now - Prefs.GetDateTime(FirstOpenDateKey, now);
        currentSessionInfo = new SessionInfo(count, ofDay, sinceLast, sinceFirst);
        SessionEvents.Current.sessionUpdated?.Invoke(currentSessionInfo);
    }
}

using Hexfill.Engine;

namespace Hexfill.Game.Player;

/// <summary>
/// Counts sessions: the launch, and every return after at least two minutes away. Keeps the totals per
/// install and per local day, the time since the app was last left and since it was first opened, and
/// tells its listeners about each counted session.
/// </summary>
public sealed class SessionManager : MonoBehaviour
{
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
        if (!PlayerPrefs.HasKey(StoredKeys.FirstOpenDate))
        {
            Prefs.SetDateTimeNow(StoredKeys.FirstOpenDate);
        }

        // The listeners subscribe as they are enabled, which is before this first count.
        Invoke(checkForSessionStatus, 0.5f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isFreshLauched = false;
            Prefs.SetDateTimeNow(StoredKeys.LastPauseTime);
            Prefs.SetDateTimeNow(StoredKeys.LastAccessedDate);
            return;
        }

        if (isFreshLauched)
        {
            return;
        }

        if (Prefs.TryGetDateTime(StoredKeys.LastPauseTime, out var pausedAt) && Application.Now - pausedAt < backgroundThreshHoldTimeSpan)
        {
            return;
        }

        Invoke(checkForSessionStatus, 0.5f);
    }

    protected override void OnApplicationQuit() => Prefs.SetDateTimeNow(StoredKeys.LastAccessedDate);

    public void CheckForSessionStatus()
    {
        var count = Prefs.CountUp(StoredKeys.CurrentSessionCount);

        // A long absence is counted once: the pause that led to it is spent.
        PlayerPrefs.DeleteKey(StoredKeys.LastPauseTime);
        var now = Application.Now;
        var dayKey = Prefs.PerDayKey(StoredKeys.CurrentSessionOfDayPrefix, now);
        var ofDay = Prefs.CountUp(dayKey);

        // A clock set back gives negative spans; they are passed on as they are.
        var sinceLast = now - Prefs.GetDateTime(StoredKeys.LastAccessedDate, now);
        var sinceFirst = now - Prefs.GetDateTime(StoredKeys.FirstOpenDate, now);
        currentSessionInfo = new SessionInfo(count, ofDay, sinceLast, sinceFirst);
        SessionEvents.Current.sessionUpdated?.Invoke(currentSessionInfo);
    }
}

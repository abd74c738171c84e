using System.Collections;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.Screens;

/// <summary>
/// The controller's share of the player's journey: the launch review check on each counted session, the
/// remote-configuration set-up at start and on each return, the timed other-app check and the review
/// check after a game over.
/// </summary>
public sealed partial class UIController
{
    /// <summary>The parameters' built-in defaults, built once, in their fixed order.</summary>
    public List<KeyValuePair<string, object>>? remoteConfigDefaults;

    // Set by the set-up's completion, which may run on another thread.
    private volatile bool remoteConfigReady;

    private Action<SessionInfo>? onSessionUpdated;

    public bool isRemoteConfigReady => remoteConfigReady;

    protected override void OnEnable()
    {
        onSessionUpdated ??= SessionManager_OnSessionUpdatedEvent;
        SessionManager.OnSessionUpdatedEvent += onSessionUpdated;
    }

    protected override void OnDisable()
    {
        if (onSessionUpdated is not null)
        {
            SessionManager.OnSessionUpdatedEvent -= onSessionUpdated;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            InitializeRemoteConfig();
        }
    }

    private void SessionManager_OnSessionUpdatedEvent(SessionInfo info) => CheckForReviewAppPopupOnLauch(info.currentSessionCount);

    // ---- the review checks ----

    public void CheckForReviewAppPopupOnLauch(int currentSessionCount)
    {
        var profile = ProfileManager.Instance;
        CheckForReviewPopup(profile.GetAppSettings().showReviewPopupOnLaunch, profile.appLaunchReviewSessions, currentSessionCount,
            currentSessionCount);
    }

    public void CheckForReviewAppPopupOnGameOver(int currentGameOver)
    {
        var profile = ProfileManager.Instance;
        CheckForReviewPopup(profile.GetAppSettings().showReviewPopupOnGameOver, profile.gameOverReviewSessions, currentGameOver,
            PlayerPrefs.GetInt(StoredKeys.CurrentSessionCount, 0));
    }

    // A count on the schedule makes the prompt due; a due prompt shows at most once a day, once enough
    // sessions have been played, and never again after a rating where the settings say so.
    private void CheckForReviewPopup(bool checkOn, List<int> schedule, int count, int sessions)
    {
        if (!checkOn || (PlayerPrefs.HasKey(Prefs.PREF_APP_RATED) && ProfileManager.Instance.GetAppSettings().neverShowReviewPopupIfRated))
        {
            return;
        }

        if (schedule.Contains(count))
        {
            Prefs.SetEvaNeedsToPrint(1);
        }

        // A due prompt that cannot show yet (too soon, or no rating screen in the scene) stays due for the
        // next check that passes, rather than block the dialog queue.
        if (reviewScreen is not null && !HasEvaluationPrintedToday() && Prefs.EvaNeedsToPrint() && sessions >= NB_SESSION_NB_MIN_TO_PRINT_EVA)
        {
            ShowReviewPopup();
        }
    }

    // ---- remote configuration ----

    public void InitRemoteConfigDictionary()
    {
        var settings = RemoteConfigService.Settings(world);
        remoteConfigDefaults =
        [
            new(Prefs.OTHER_APP_ISGAME_KEY, Prefs.OTHER_APP_ISGAME_DEFAULT),
            new(Prefs.OTHER_APP_ENABLE_KEY, Prefs.OTHER_APP_ENABLE_DEFAULT),
            new(Prefs.OTHER_APP_URI_KEY, Prefs.OTHER_APP_URI_DEFAULT),
            new(Prefs.OTHER_APP_IMAGE_URL_KEY, Prefs.OTHER_APP_IMAGE_URL_DEFAULT),
            new(Prefs.OTHER_APP_MESSAGE_KEY, Prefs.OTHER_APP_MESSAGE_DEFAULT),
            new(Prefs.OTHER_APP_CODE_KEY, Prefs.OTHER_APP_CODE_DEFAULT),
            new(Prefs.OTHER_APP_NB_PRINT_MAX_KEY, Prefs.OTHER_APP_NB_PRINT_MAX_DEFAULT),
            new(Prefs.OTHER_APP_NB_VISITE_MIN_KEY, Prefs.OTHER_APP_NB_VISITE_MIN_DEFAULT),
            new(Prefs.NEWS_ISGAME_KEY, Prefs.NEWS_ISGAME_DEFAULT),
            new(Prefs.NEWS_ENABLE_KEY, Prefs.NEWS_ENABLE_DEFAULT),
            new(Prefs.NEWS_URI_KEY, settings.promotedAppPackage),
            new(Prefs.NEWS_MESSAGE_KEY, Prefs.NEWS_MESSAGE_DEFAULT),
            new(Prefs.NEWS_CODE_KEY, Prefs.NEWS_CODE_DEFAULT),
            new(Prefs.NEWS_IMAGE_URL_KEY, settings.promotedAppImageUrl),
        ];
    }

    /// <summary>Seeds the defaults, then fetches and activates; the completion only marks the set-up done.</summary>
    public void InitializeRemoteConfig()
    {
        if (remoteConfigDefaults is null)
        {
            InitRemoteConfigDictionary();
        }

        var service = RemoteConfigService.DefaultInstance;
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var pair in remoteConfigDefaults!)
        {
            defaults[pair.Key] = pair.Value;
        }

        // Each step goes on on the world's thread (the request itself runs wherever its port puts it).
        _ = service.SetDefaultsAsync(defaults)
            .ContinueWith(_ => service.FetchAndActivateAsync(), world.mainThread)
            .Unwrap()
            .ContinueWith(t =>
            {
                remoteConfigReady = true;
                Debug.Log("Remote config ready" + (t.IsCompletedSuccessfully && t.Result ? ": fetched values activated" : ": defaults kept"));
            }, world.mainThread);
    }

    // ---- the other-app dialog ----

    public void CheckPrintOtherappDialog() => StartCoroutine(CheckPrintOtherapp());

    private IEnumerator CheckPrintOtherapp()
    {
        yield return new WaitForSeconds(0.4f);
        var config = RemoteConfigService.DefaultInstance;
        var enabled = config.GetBool(Prefs.OTHER_APP_ENABLE_KEY);
        var code = config.GetString(Prefs.OTHER_APP_CODE_KEY);
        var count = PlayerPrefs.GetInt(StoredKeys.CurrentSessionCount, 0);
        var visitMin = config.GetLong(Prefs.OTHER_APP_NB_VISITE_MIN_KEY);
        var retired = Prefs.OtherAppCodesContain(code);
        Debug.Log("code: " + code + " otherappenable: " + enabled + " PREF_OTHER_APP_CODES: " + PlayerPrefs.GetString(Prefs.PREF_OTHER_APP_CODES, "")
            + " currentSessionCount: " + count + "cond " + (enabled && !retired && visitMin <= count));

        // Without the news screen in the scene a request would block the dialog queue for good.
        if (!enabled || retired || count <= visitMin || config.GetString(Prefs.OTHER_APP_URI_KEY).Length == 0 || HasOtherAppPrintedToday()
            || newsScreen is null)
        {
            yield break;
        }

        ShowOtherAppDialogue();
        Prefs.SetDateTimeNow(Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE);
        var printed = PlayerPrefs.GetInt(Prefs.PREF_OTHER_APP_NB_PRINT, 0) + 1;
        PlayerPrefs.SetInt(Prefs.PREF_OTHER_APP_NB_PRINT, printed);
        if (printed >= config.GetLong(Prefs.OTHER_APP_NB_PRINT_MAX_KEY))
        {
            Prefs.addPreferredOtherAppsCodes(code);
        }
    }

    public bool HasOtherAppPrintedToday() =>
        Prefs.TryGetDateTime(Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE, out var shown) && Prefs.DayDifference(shown, Application.Now) < 1;

    public bool HasEvaluationPrintedToday() =>
        Prefs.TryGetDateTime(Prefs.PREF_LAST_EVALUATION_PRINTED_DATE, out var shown) && Prefs.DayDifference(shown, Application.Now) < 1;

    public void ShowReviewPopup()
    {
        Prefs.SaveEvaluationInfo();
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RATE_AUTOPRINT_EVENT,
            new Dictionary<string, object> { [Analytics.NB_EVA_PRINT_KEY] = Prefs.GetEvaAutoNbPrint() });
        ShowRateDialogue();
    }
}

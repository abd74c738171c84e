using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.Screens;

/// <summary>The option panel's news: the badge on the News button, the button itself, and the other-app check.</summary>
public sealed partial class OptionPanel
{
    // Only the Google Play build promotes: the other stores have no News button and no other-app dialog.
    private void ShowNewsAndOtherApp()
    {
        var ui = UIController.Instance;
        if (ProfileManager.Instance.GetAppSettings().currentAndroidStore != 0 || ui.newsScreen is null)
        {
            pastille?.SetActive(false);
            return;
        }

        checkHasNewsNotif();
        ui.CheckPrintOtherappDialog();
    }

    public void checkHasNewsNotif()
    {
        if (pastille is null)
        {
            return;
        }

        if (hasNewsToPrint())
        {
            // A badge is no screen: kept off the stack, so the back key still sees the home screen on top.
            pastille.Activate(false);
        }
        else
        {
            pastille.SetActive(false);
        }
    }

    /// <summary>Unseen news: enabled, its code neither retired nor opened, and at least one session counted.</summary>
    public bool hasNewsToPrint()
    {
        var config = RemoteConfigService.DefaultInstance;
        var code = config.GetString(Prefs.NEWS_CODE_KEY);
        if (!config.GetBool(Prefs.NEWS_ENABLE_KEY) || Prefs.OtherAppCodesContain(code) || Prefs.NewsCodesContain(code))
        {
            return false;
        }

        return PlayerPrefs.GetInt(StoredKeys.CurrentSessionCount, 0) > 0;
    }

    public void OnNewsButtonPressed()
    {
        if (!ButtonGate.Open())
        {
            return;
        }

        pastille?.SetActive(false);
        PlayerPrefs.SetInt(Prefs.PREF_PRINT_AUTHORIZED_TODAY_OTHERAPP, 0);
        var code = RemoteConfigService.DefaultInstance.GetString(Prefs.NEWS_CODE_KEY);
        if (!Prefs.NewsCodesContain(code))
        {
            Prefs.addPreferredNewsCodes(code);
        }

        Analytics.Instance.LogEvent(Analytics.ANALYTICS_HOME_CLICK_NEWS);
        UIFeedback.Instance.PlayButtonPressEffect();
        var ui = UIController.Instance;
        ui.isOtherAppShowing = false;
        ui.newsScreen?.Activate(true);
    }
}

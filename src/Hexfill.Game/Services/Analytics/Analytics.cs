/*
 * Passes events and user properties to two analytics services and holds the names they are sent
 * under. LogEvent and SetUserProperties look up the services of the world this component lives in,
 * serve the second service first with the raw values, and then, if sendAnalytics is on, the first
 * service with every value turned into text by TextOf. StartSecondService hands the second service
 * its key. The two key methods choose the user property name that belongs to a game mode.
 */
using System.Globalization;
using Hexfill.Game.App;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;

namespace Hexfill.Game.Services.Analytics;

/// <summary>
/// The one door to the analytics services, and the vocabulary of events, parameters and user
/// properties. Each call goes to both services the host connected (see <see cref="GameServices"/>).
/// </summary>
public sealed class Analytics : Singleton<Analytics>
{
    /// <summary>
    /// These strings reach the services exactly as written. Changing one starts a new name in the
    /// reports and leaves the earlier data under the old one, while renaming only the constant
    /// changes nothing there.
    /// </summary>
    public const string CONTENT_TYPE_KEY = "content_type";
    public const string ITEM_ID_KEY = "item_id";
    public const string ITEM_NAME_KEY = "item_name";
    public const string VALUE_KEY = "value";
    public const string MODE_KEY = "mode";
    public const string NB_EVA_PRINT_KEY = "nb_print";
    public const string SCORE_KEY = "score";
    public const string LINE_COMPLETED_KEY = "line_completed";
    public const string MUSIC_KEY = "music";
    public const string SOUND_EFFECT_KEY = "sound_effect";
    public const string HAPTIC_KEY = "haptic";
    /// <summary>
    /// The currency is called "gems" here, but the user property ANALYTICS_USER_DIAMANTS goes by
    /// "diamants"; a search in the reports needs the right one of the two.
    /// </summary>
    public const string VIRTUAL_CURRENCY_NAME = "gems";
    public const string MODE_CLASSIC_VALUE = "classic";
    /// <summary>
    /// The text is "blast", in line with the _blast endings of the keys that GetNbGamesKey and
    /// GetBestScoreKey return for Board.GameMode.Blast.
    /// </summary>
    public const string MODE_EXPLOSITION_VALUE = "blast";
    public const string GEMS_RESCUE_CODE = "gems_rescue";
    public const string GEMS_DAILYBONUS_CODE = "gems_dailybonus";
    public const string GEMS_BUY_CODE = "gems_buy";
    public const string PREMIUM_BUY_CODE = "premium_buy";
    public const string GEMS_GAMEOVER_CODE = "gems_gameover";
    public const string ANALYTICS_HOME_CLICK_SHOP = "home_click_shop";
    public const string ANALYTICS_HOME_CLICK_RATE = "home_click_rate";
    public const string ANALYTICS_SETTINGS_CLICK_CONTACT = "settings_click_contact";
    public const string ANALYTICS_SETTINGS_CLICK_DATA_POLICY = "settings_click_data_policy";
    public const string ANALYTICS_SETTINGS_CLICK_RATE = "settings_click_rate";
    public const string ANALYTICS_SETTINGS_CLICK_PRIVACY_POLICY = "settings_click_privacy_policy";
    public const string ANALYTICS_SETTINGS_CLICK_OTHER_GAMES = "settings_click_other_games";
    public const string ANALYTICS_DRAWER_CLICK_LOGIN = "drawer_click_login";
    public const string ANALYTICS_DRAWER_CLICK_PREMIUM = "drawer_click_premium";
    public const string ANALYTICS_VALIDATE_AUTOPRINT_EVENT = "print_policy";
    public const string ANALYTICS_VALIDATE_POLICY_ACCEPT = "data_policy_accept";
    public const string ANALYTICS_VALIDATE_POLICY_DENY = "data_policy_deny";
    public const string ANALYTICS_HOME_CLICK_OPENDRAWER = "home_click_draweropen";
    public const string ANALYTICS_HOME_CLICK_NEWS = "home_click_news";
    public const string ANALYTICS_HOME_CLICK_PREMIUM = "home_click_premium";
    public const string ANALYTICS_HOME_CLICK_CLASSEMENT = "home_click_classement";
    public const string ANALYTICS_NEWS_REDIRECT = "news_redirect";
    public const string ANALYTICS_SHOP_RESTORE_PURCHASE = "shop_restore_purchase";
    public const string ANALYTICS_SHOP_CLICK_ADS = "shop_click_ads";
    public const string ANALYTICS_SHOP_CLICK_INVITE = "shop_click_invite";
    public const string ANALYTICS_SHOP_CLICK_BUY = "shop_click_buy";
    public const string ANALYTICS_SHOP_AD_ERROR = "shop_loadad_error";
    public const string ANALYTICS_BOUGHT_PREMIUM = "bought_premium";
    /// <summary>
    /// The text starts with "packs", not "drawer" as the constant does. Look events up in the
    /// reports by their text, since several constants here are worded differently from what is
    /// sent.
    /// </summary>
    public const string ANALYTICS_DRAWER_CLICK_MORE_DIAMONDS = "packs_click_more_diamonds";
    public const string ANALYTICS_PREMIUM_CLICK_BUY = "premium_click_buy";
    public const string ANALYTICS_PREMIUM_CANCEL = "premium_cancel";
    public const string ANALYTICS_LAUNCH_AD_EVENT = "launch_ad";
    public const string ANALYTICS_TRY_LAUNCH_AD_EVENT = "try_launch_ad";
    public const string AD_GAMEOVER_INTENT_CODE = "ad_gameover";
    public const string AD_RESCUE_INTENT_CODE = "ad_rescue";
    public const string AD_SHOP_INTENT_CODE = "ad_shop";
    public const string TYPE_INTERSTITIAL_CODE = "interstitial";
    public const string TYPE_REWARD_CODE = "reward";
    public const string ANALYTICS_AUTOPRINT_RESCUE_EVENT = "print_rescue";
    public const string ANALYTICS_AUTOPRINT_GETPRO_EVENT = "print_getpro";
    public const string ANALYTICS_INSTALL_DEEPLINK_EVENT = "install_deeplink";
    public const string ANALYTICS_SPEND_VIRTUAL_CURRENCY_MAIN_EVENT = "spend_virtual_currency";
    public const string ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT = "earn_virtual_currency";
    public const string ANALYTICS_TUTORIAL_BEGIN_EVENT = "tutorial_begin";
    public const string ANALYTICS_TUTORIAL_COMPLETE_EVENT = "tutorial_complete";
    public const string ANALYTICS_TUTORIAL_UP_EVENT = "tutorial_up";
    public const string ANALYTICS_NEW_LEVEL_EVENT = "new_level";
    public const string ANALYTICS_GAME_OVER_EVENT = "game_over";
    public const string ANALYTICS_SAVED_LEVEL_EVENT = "saved_level";
    public const string ANALYTICS_RESCUE_CLICK_ADS_EVENT = "click_rescue_ads";
    public const string ANALYTICS_RESCUE_CLICK_GEMS_EVENT = "click_rescue_gems";
    public const string ANALYTICS_RESCUE_AUTOPRINT_SHOP_EVENT = "print_rescue_shop";
    public const string ANALYTICS_RESCUE_DONE_EVENT = "rescue_done";
    public const string ANALYTICS_RATE_AUTOPRINT_EVENT = "print_auto_eva";
    public const string ANALYTICS_RATE_OK_EVENT = "rate_ok";
    public const string ANALYTICS_RATE_REDIRECT_EVENT = "rate_redirect";
    public const string ANALYTICS_RATE_MARKET_ERROR_EVENT = "rate_error";
    public const string ANALYTICS_OTHERAPP_LAUNCH_DIALOG = "otherapp_launch_dialog";
    public const string ANALYTICS_OTHERAPP_CANCEL_EVENT = "otherapp_cancel";
    public const string ANALYTICS_OTHERAPP_OK_EVENT = "otherapp_ok";
    public const string ANALYTICS_OTHERAPP_LAUNCH_EVENT = "launch_web";
    public const string ANALYTICS_NEWS_OK_EVENT = "news_ok";
    /// <summary>
    /// Shares its text with USER_BEST_SCORE_CLASSIC, as the blast event does with
    /// USER_BEST_SCORE_BLAST. They are separate constants, so editing one leaves the other as it
    /// was.
    /// </summary>
    public const string ANALYTICS_BEST_SCORE_CLASSIC_EVENT = "best_score_classic";
    public const string ANALYTICS_BEST_SCORE_BLAST_EVENT = "best_score_blast";
    public const string ANALYTICS_FACEBOOK_EVENT = "facebook";
    public const string ANALYTICS_SELECT_CONTENT_EVENT = "select_content";
    public const string ANALYTICS_LOGIN_EVENT = "login";
    public const string ANALYTICS_PREFERENCES_EVENT = "preferences";
    public const string ANALYTICS_DAILY_BONUS_CODE = "daily_bonus";
    /// <summary>
    /// This text and "cadeau_bonus" below appear again further down in the ANALYTICS_USER_
    /// constants, so a change to one of a pair does not carry over to the other.
    /// </summary>
    public const string ANALYTICS_RETENTION_BONUS_CODE = "retention_bonus";
    public const string ANALYTICS_CADEAU_BONUS_CODE = "cadeau_bonus";
    public const string ANALYTICS_USER_INSTALL_DATE = "install_date";
    /// <summary>
    /// GetBestScoreKey returns this one and its blast twin, not the event constants with the same
    /// text.
    /// </summary>
    public const string USER_BEST_SCORE_CLASSIC = "best_score_classic";
    public const string USER_BEST_SCORE_BLAST = "best_score_blast";
    /// <summary>
    /// The name without a mode; GetNbGamesKey returns only the two names below it or an empty
    /// string.
    /// </summary>
    public const string USER_NB_GAMES = "nb_games";
    public const string USER_NB_GAMES_CLASSIC = "nb_games_classic";
    public const string USER_NB_GAMES_BLAST = "nb_games_blast";
    public const string ANALYTICS_USER_DIAMANTS = "diamants";
    public const string ANALYTICS_USER_NEWAPP_NOTIF = "newapp_notifs";
    public const string ANALYTICS_USER_CADEAU_BONUS = "cadeau_bonus";
    public const string ANALYTICS_DAILY_BONUS_AUTOPRINT_EVENT = "print_daily_bonus";
    public const string ANALYTICS_USER_RETENTION_BONUS = "retention_bonus";
    public const string ANALYTICS_USER_PREMIUM = "premium";
    public const string ANALYTICS_USER_LOGGED = "logged";
    public const string ANALYTICS_QI_NB_MOVES_RELAX_PREFIX = "nb_moves_relax";
    public const string ANALYTICS_QI_NB_MOVES_GENIUS_PREFIX = "nb_moves_genius";

    /// <summary>Gates the first service only (one switch per world, so side-by-side worlds keep their own).</summary>
    public static bool sendAnalytics
    {
        get => PerWorld<Switch>.Current.on;
        // Awake sets this to true, so a false set before the component wakes in that world does
        // not last. Turn it off after Awake.
        set => PerWorld<Switch>.Current.on = value;
    }

    // Found only through Instance.
    protected override void Awake() => sendAnalytics = true;

    /// <summary>Starts the second service with the app's key (a setting, never written to the log).</summary>
    public static void StartSecondService()
    {
        // The key is read at the moment of this call, so ProfileManager must already have its app
        // settings, and a key changed later has no effect until this is called again.
        GameServices.Current.secondAnalytics.Initialize(ProfileManager.Instance.GetAppSettings().analyticsApiKey);
    }

    /// <summary>
    /// Sends one event to both services. The parameters are optional, and the dictionary is only
    /// read here, never changed.
    /// </summary>
    public void LogEvent(string myEvent, Dictionary<string, object>? mesParams = null)
    {
        // Taken from this object's own world rather than from Current, so an event lands in the
        // world it came from even when another one is current.
        var services = GameServices.Of(gameObject.world);
        // Null and empty dictionaries both take the call without parameters here. The first
        // service's branch tests for null alone, so an empty dictionary reaches it as an empty
        // list.
        if (mesParams is { Count: > 0 })
        {
            services.secondAnalytics.LogEvent(myEvent, mesParams);
        }
        else
        {
            services.secondAnalytics.LogEvent(myEvent);
        }

        // This check has to stay below the second service's call; moved to the top of the method,
        // the switch would silence both services.
        if (!sendAnalytics)
        {
            return;
        }

        if (mesParams is not null)
        {
            // For example, score = 120 and sound_effect = true go out as the texts "120" and
            // "True", while the second service was handed the int and the bool themselves.
            services.firstAnalytics.LogEvent(myEvent, DictToServiceParameters(mesParams));
        }
        else
        {
            services.firstAnalytics.LogEvent(myEvent);
        }
    }

    /// <summary>
    /// Sets several properties at once: the second service takes the whole dictionary in one call,
    /// the first takes one call for each entry. The dictionary must not be null, because the loop
    /// walks it.
    /// </summary>
    public void SetUserProperties(Dictionary<string, object> userProperties)
    {
        var services = GameServices.Of(gameObject.world);
        services.secondAnalytics.SetUserProperties(userProperties);
        if (!sendAnalytics)
        {
            return;
        }

        foreach (var kv in userProperties)
        {
            // A null value becomes an empty text here, so the property is still set and not
            // skipped.
            services.firstAnalytics.SetUserProperty(kv.Key, TextOf(kv.Value));
        }
    }

    /// <summary>The first service takes text only: each entry becomes a parameter with the value's text form.</summary>
    public static List<AnalyticsParameter> DictToServiceParameters(Dictionary<string, object> mesParams)
    {
        // Sized for the entries up front, as each gives exactly one parameter. An empty dictionary
        // gives an empty list, and null is not accepted.
        var list = new List<AnalyticsParameter>(mesParams.Count);
        foreach (var kv in mesParams)
        {
            // TextOf formats numbers with the invariant culture, so 1.5 is "1.5" even on a device
            // that writes a decimal comma, and the reports do not split by language.
            list.Add(new AnalyticsParameter(kv.Key, TextOf(kv.Value)));
        }

        return list;
    }

    /// <summary>Integers in decimal, booleans as "True"/"False", enumeration values by name, texts as they are.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Gives the user property that counts games in a mode. A mode other than Blast and Classic
    /// yields an empty string rather than an exception, so a caller must be ready for a key without
    /// a name.
    /// </summary>
    public static string GetNbGamesKey(Board.GameMode gameMode) => gameMode switch
    {
        Board.GameMode.Blast => USER_NB_GAMES_BLAST,
        Board.GameMode.Classic => USER_NB_GAMES_CLASSIC,
        _ => "",
    };

    /// <summary>
    /// Follows the same rule as GetNbGamesKey: a new game mode needs its own arm in both methods,
    /// or its key stays empty.
    /// </summary>
    public static string GetBestScoreKey(Board.GameMode gameMode) => gameMode switch
    {
        Board.GameMode.Blast => USER_BEST_SCORE_BLAST,
        Board.GameMode.Classic => USER_BEST_SCORE_CLASSIC,
        _ => "",
    };

    /// <summary>
    /// A class and not a bare bool, so that the getter and setter of sendAnalytics reach the same
    /// object in a world and a write is seen by later reads.
    /// </summary>
    private sealed class Switch
    {
        /// <summary>
        /// Starts on, so events logged before any Awake has run still reach the first service.
        /// </summary>
        public bool on = true;
    }
}

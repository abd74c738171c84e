using System.Globalization;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Board;

namespace Hexfill.Game.Player;

/// <summary>
/// The stored keys shared by several parts of the game and the small operations on them: game counters,
/// review-prompt state, the lists of news and other-app codes already handled, the premium flag, and the
/// encodings of dates and per-day and per-mode keys. No state of its own: everything lives in the store.
/// </summary>
public static class Prefs
{
    public const string PREF_NB_GAMES_CLASSIC = "nb_games_classic";
    public const string PREF_NB_GAMES_BLAST = "nb_games_blast";
    public const string PREF_NB_GAMES = "nb_games";
    public const string PREF_IS_PREMIUM = "is_p";
    public const string PREF_LAST_EVALUATION_PRINTED_DATE = "last_eva_date";
    public const string PREF_APP_RATED = "AppRated";
    public const string PREF_EVALUATION_NEEDS_TO_PRINT = "EvaToPrint";
    public const string PREF_EVALUATION_NB_PRINT = "EvaNbPrint";
    public const string PREF_NEWS_CODES = "news_codes";
    public const string PREF_PRINT_AUTHORIZED_TODAY_OTHERAPP = "auth_today_otherapp";
    public const string PREF_OTHER_APP_CODES = "otherapp_codes";
    public const string PREF_OTHER_APP_NB_PRINT = "otherapp_print";
    public const string PREF_LAST_OTHER_APP_PRINTED_DATE = "last_other_app_date";

    // Remote-configuration parameters and their built-in defaults. The news address and image defaults
    // name the maker's promoted app and come from the "RemoteConfigSettings" record.
    public const string OTHER_APP_ISGAME_KEY = "OTHER_APP_ISGAME";
    public const string OTHER_APP_ENABLE_KEY = "OTHER_APP_ENABLE";
    public const string OTHER_APP_URI_KEY = "OTHER_APP_URI";
    public const string OTHER_APP_IMAGE_URL_KEY = "OTHER_APP_IMAGE_URL";
    public const string OTHER_APP_MESSAGE_KEY = "OTHER_APP_MESSAGE";
    public const string OTHER_APP_CODE_KEY = "OTHER_APP_CODE";
    public const string OTHER_APP_NB_PRINT_MAX_KEY = "OTHER_APP_NB_PRINT_MAX";
    public const string OTHER_APP_NB_VISITE_MIN_KEY = "OTHER_APP_NB_VISITE_MIN";
    public const string NEWS_ISGAME_KEY = "NEWS_ISGAME";
    public const string NEWS_ENABLE_KEY = "NEWS_ENABLE";
    public const string NEWS_URI_KEY = "NEWS_URI";
    public const string NEWS_MESSAGE_KEY = "NEWS_MESSAGE";
    public const string NEWS_CODE_KEY = "NEWS_CODE";
    public const string NEWS_IMAGE_URL_KEY = "NEWS_IMAGE_URL";

    public const bool OTHER_APP_ISGAME_DEFAULT = false;
    public const bool OTHER_APP_ENABLE_DEFAULT = false;
    public const string OTHER_APP_URI_DEFAULT = "";
    public const string OTHER_APP_IMAGE_URL_DEFAULT = "";
    public const string OTHER_APP_MESSAGE_DEFAULT = "";
    public const string OTHER_APP_CODE_DEFAULT = "";
    public const long OTHER_APP_NB_PRINT_MAX_DEFAULT = 2;
    public const long OTHER_APP_NB_VISITE_MIN_DEFAULT = 1;
    public const bool NEWS_ISGAME_DEFAULT = true;
    public const bool NEWS_ENABLE_DEFAULT = true;
    public const string NEWS_MESSAGE_DEFAULT = "";
    public const string NEWS_CODE_DEFAULT = "TESSARUX";

    /// <summary>The maker's other-games pages, on the host the app settings name.</summary>
    public static string URL_OTHER_GAMES => ProfileManager.Instance.GetAppSettings().otherGamesHost + "/games";

    public static string URL_OTHER_GAMES_AMAZON => ProfileManager.Instance.GetAppSettings().otherGamesHost + "/amazon_games";

    public static string URL_OTHER_GAMES_IOS => ProfileManager.Instance.GetAppSettings().otherGamesHost + "/ios_games";

    /// <summary>Bit 63 of a stored date: the value was taken from the local clock.</summary>
    public const long LocalTimeFlag = long.MinValue;

    /// <summary>Bits 0-61 of a stored date: UTC ticks since 0001-01-01.</summary>
    public const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    private const char CodeSeparator = ',';

    // ---- game counters ----

    /// <summary>
    /// A counter or score read from the store: never below zero (a damaged or hand-edited value counts
    /// as none), as the game never stores one so.
    /// </summary>
    public static int GetCount(string key) => Math.Max(0, PlayerPrefs.GetInt(key, 0));

    /// <summary>A counter or score plus an amount, stopping at the largest value instead of wrapping round to a negative one.</summary>
    public static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, 0, int.MaxValue);

    /// <summary>Adds one to a stored counter (saturating) and returns the new count.</summary>
    public static int CountUp(string key)
    {
        var count = Saturated(GetCount(key), 1);
        PlayerPrefs.SetInt(key, count);
        return count;
    }

    /// <summary>Rounds finished in the mode; Timed, Advance, Tutorial and All share the overall counter.</summary>
    public static int GetNbGames(GameMode gameMode) => GetCount(NbGamesKey(gameMode));

    /// <summary>
    /// Counts one finished round. The game-over screen calls this with the round's mode and then with All,
    /// so Timed and Advance rounds (which have no counter of their own) add two to "nb_games".
    /// </summary>
    public static void NbGamesUp(GameMode gameMode)
    {
        CountUp(NbGamesKey(gameMode));
    }

    public static string NbGamesKey(GameMode gameMode) => gameMode switch
    {
        GameMode.Blast => PREF_NB_GAMES_BLAST,
        GameMode.Classic => PREF_NB_GAMES_CLASSIC,
        _ => PREF_NB_GAMES,
    };

    // ---- premium ----

    /// <summary>Adverts were removed by purchase. Only the exact value 1 counts.</summary>
    public static bool IsPremium() => PlayerPrefs.GetInt(PREF_IS_PREMIUM, 0) == 1;

    // ---- review prompt ----

    /// <summary>An automatic review prompt was just shown: one more shown, no longer due, dated now.</summary>
    public static void SaveEvaluationInfo()
    {
        PlayerPrefs.SetInt(PREF_EVALUATION_NB_PRINT, GetEvaAutoNbPrint() + 1);
        PlayerPrefs.SetInt(PREF_EVALUATION_NEEDS_TO_PRINT, 0);
        SetDateTimeNow(PREF_LAST_EVALUATION_PRINTED_DATE);
    }

    public static void SetEvaNeedsToPrint(int needsToPrint) => PlayerPrefs.SetInt(PREF_EVALUATION_NEEDS_TO_PRINT, needsToPrint);

    public static bool EvaNeedsToPrint() => PlayerPrefs.GetInt(PREF_EVALUATION_NEEDS_TO_PRINT, 0) == 1;

    public static int GetEvaAutoNbPrint() => PlayerPrefs.GetInt(PREF_EVALUATION_NB_PRINT, 0);

    public static bool HasKeyEvaLastDate() => PlayerPrefs.HasKey(PREF_LAST_EVALUATION_PRINTED_DATE);

    public static bool HasKeyOtherAppLastDate() => PlayerPrefs.HasKey(PREF_LAST_OTHER_APP_PRINTED_DATE);

    // ---- code lists ----

    /// <summary>Appends the code to the news codes, even when it is there already.</summary>
    public static void addPreferredNewsCodes(string code) => AppendCode(PREF_NEWS_CODES, code);

    /// <summary>Appends the code to the codes no longer promoted, even when it is there already.</summary>
    public static void addPreferredOtherAppsCodes(string code) => AppendCode(PREF_OTHER_APP_CODES, code);

    public static bool NewsCodesContain(string code) => CodeListContains(PlayerPrefs.GetString(PREF_NEWS_CODES, ""), code);

    public static bool OtherAppCodesContain(string code) => CodeListContains(PlayerPrefs.GetString(PREF_OTHER_APP_CODES, ""), code);

    /// <summary>
    /// A plain substring test on the whole list, not a split at commas: "AB" is found in "ABC", and the
    /// empty code is found in every list. Callers rely on exactly this.
    /// </summary>
    public static bool CodeListContains(string list, string code) => list.Contains(code, StringComparison.Ordinal);

    private static void AppendCode(string key, string code)
    {
        var list = PlayerPrefs.GetString(key, "");
        PlayerPrefs.SetString(key, list.Length == 0 ? code : list + CodeSeparator + code);
    }

    // ---- toast ----

    /// <summary>A short message over the interface (the desktop's stand-in for the phone's toast).</summary>
    public static void _ShowAndroidToastMessage(string message) => World.Current.services.app.ShowToast(message);

    // ---- dates ----

    /// <summary>
    /// The stored number of an instant: the local flag in bit 63, bit 62 clear, and the UTC ticks in bits
    /// 0-61. As a signed number it is negative. A time without a kind is taken as UTC.
    /// </summary>
    public static long EncodeDateTime(DateTime instant)
    {
        var utc = instant.Kind == DateTimeKind.Local ? instant.ToUniversalTime() : instant;
        return LocalTimeFlag | utc.Ticks;
    }

    /// <summary>The instant of a stored number as local time in <paramref name="zone"/>; null when it is no instant.</summary>
    public static DateTime? DecodeDateTime(long code, TimeZoneInfo zone)
    {
        var ticks = code & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
        {
            return null;
        }

        return TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone);
    }

    /// <summary>The stored text of an instant: its number in signed decimal.</summary>
    public static string DateTimeText(DateTime instant) => EncodeDateTime(instant).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored text back as local time in <paramref name="zone"/>; false when it does not parse.</summary>
    public static bool TryParseDateTime(string text, TimeZoneInfo zone, out DateTime localTime)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)
            && DecodeDateTime(code, zone) is { } decoded)
        {
            localTime = decoded;
            return true;
        }

        localTime = default;
        return false;
    }

    /// <summary>Stores the wall clock's current time under the key.</summary>
    public static void SetDateTimeNow(string key) => PlayerPrefs.SetString(key, DateTimeText(Clock.UtcNow));

    /// <summary>
    /// The date under the key as local time of the wall clock's zone. A key that is absent, or whose text
    /// is no stored date (the game never writes one), reads as absent.
    /// </summary>
    public static bool TryGetDateTime(string key, out DateTime localTime)
    {
        localTime = default;
        return PlayerPrefs.HasKey(key) && TryParseDateTime(PlayerPrefs.GetString(key, ""), Clock.LocalZone, out localTime);
    }

    /// <summary>The date under the key as local time, or <paramref name="defaultValue"/> when absent or unreadable.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue) => TryGetDateTime(key, out var t) ? t : defaultValue;

    /// <summary>
    /// Whole days from the calendar date of <paramref name="fromLocal"/> to that of <paramref name="toLocal"/>,
    /// both local times; negative when the first is later. The time of day never counts.
    /// </summary>
    public static int DayDifference(DateTime fromLocal, DateTime toLocal) => (toLocal.Date - fromLocal.Date).Days;

    /// <summary>Days from the date under the key to today; 0 when the key is absent or unreadable (read as now).</summary>
    public static int DaysSince(string key)
    {
        var today = Clock.Now;
        return DayDifference(GetDateTime(key, today), today);
    }

    /// <summary>
    /// The date under the key is today (or later). False when absent, and also when unreadable, so a damaged
    /// value cannot hold a once-a-day prompt back for good.
    /// </summary>
    public static bool IsToday(string key) => TryGetDateTime(key, out var t) && DayDifference(t, Clock.Now) < 1;

    // ---- per-day and per-mode keys ----

    /// <summary>The prefix, the local year, "_" and the local day of the year: "currentSessionOfDay_2024_135".</summary>
    public static string PerDayKey(string prefix, DateTime localTime) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{localTime.Year}_{localTime.DayOfYear}");

    /// <summary>The prefix and the mode's name as spelled in <see cref="GameMode"/>: "bestScore_Classic".</summary>
    public static string PerModeKey(string prefix, GameMode mode) => prefix + ModeName(mode);

    private static string ModeName(GameMode mode) => mode switch
    {
        GameMode.Tutorial => nameof(GameMode.Tutorial),
        GameMode.Classic => nameof(GameMode.Classic),
        GameMode.Timed => nameof(GameMode.Timed),
        GameMode.Blast => nameof(GameMode.Blast),
        GameMode.Advance => nameof(GameMode.Advance),
        GameMode.All => nameof(GameMode.All),
        _ => ((int)mode).ToString(CultureInfo.InvariantCulture),
    };

    private static IWallClock Clock => World.Current.services.clock;
}

using System.Reflection;
using Hexfill.Game.Player;

namespace Hexfill.Game.Tests.Player;

/// <summary>
/// Every stored key's constant once, beside the name players already have on disk: a constant renamed, a
/// key added without a name from the table, or two constants for one key, and a player's data is orphaned.
/// </summary>
public class StoredKeysTests
{
    // The key table, in its order; per-mode, per-day and per-theme keys by their prefix.
    private static readonly (string Constant, string Stored)[] KeyTable =
    [
        (Prefs.PREF_NB_GAMES_CLASSIC, "nb_games_classic"),
        (Prefs.PREF_NB_GAMES_BLAST, "nb_games_blast"),
        (Prefs.PREF_NB_GAMES, "nb_games"),
        (Prefs.PREF_IS_PREMIUM, "is_p"),
        (Prefs.PREF_LAST_EVALUATION_PRINTED_DATE, "last_eva_date"),
        (Prefs.PREF_APP_RATED, "AppRated"),
        (Prefs.PREF_EVALUATION_NEEDS_TO_PRINT, "EvaToPrint"),
        (Prefs.PREF_EVALUATION_NB_PRINT, "EvaNbPrint"),
        (Prefs.PREF_NEWS_CODES, "news_codes"),
        (Prefs.PREF_PRINT_AUTHORIZED_TODAY_OTHERAPP, "auth_today_otherapp"),
        (Prefs.PREF_OTHER_APP_CODES, "otherapp_codes"),
        (Prefs.PREF_OTHER_APP_NB_PRINT, "otherapp_print"),
        (Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE, "last_other_app_date"),
        (StoredKeys.IsSoundEnabled, "isSoundEnabled"),
        (StoredKeys.IsMusicEnabled, "isMusicEnabled"),
        (StoredKeys.IsVibrationEnabled, "isVibrationEnabled"),
        (StoredKeys.IsNotificationEnabled, "isNotificationEnabled"),
        (StoredKeys.BestScorePrefix, "bestScore_"),
        (StoredKeys.CurrentBalance, "currentBalance"),
        (StoredKeys.CurrentSessionCount, "currentSessionCount"),
        (StoredKeys.CurrentSessionOfDayPrefix, "currentSessionOfDay_"),
        (StoredKeys.FirstOpenDate, "firstOpenDate"),
        (StoredKeys.LastAccessedDate, "lastAccessedDate"),
        (StoredKeys.LastPauseTime, "lastPauseTime"),
        (StoredKeys.LastRewardCollectionDate, "lastRewardCollectionDate"),
        (StoredKeys.LastRewardDay, "lastRewardDay"),
        (StoredKeys.TutorialShown, "tutorialShown"),
        (StoredKeys.TimeTip, "timeTip"),
        (StoredKeys.BombTip, "bombTip"),
        (StoredKeys.ConsentRequired, "ConsentRequired"),
        (StoredKeys.ThemeUnlockStatusPrefix, "ThemeUnlockStatus_"),
        (StoredKeys.CurrentThemeName, "currentThemeName"),
        (StoredKeys.CurrentLang, "currentLang"),
        (StoredKeys.ConsentVerified, "consentVerified"),
        (StoredKeys.ConsentAllowed, "consentAllowed"),
        (StoredKeys.UserLocation, "userLocation"),
        (StoredKeys.UserLocationVerified, "userLocationVerified"),
        (StoredKeys.GameProgressPrefix, "gameProgress_"),
    ];

    // Keys of our own beyond the table.
    private static readonly string[] OwnKeys = [StoredKeys.ReduceMotion, StoredKeys.TurnHintShown];

    [Fact]
    public void Every_key_constant_is_stored_under_its_name_from_the_key_table()
    {
        Assert.Equal(KeyTable.Select(k => k.Stored), KeyTable.Select(k => k.Constant));
    }

    [Fact]
    public void Each_stored_key_has_exactly_one_constant_and_our_own_keys_take_no_name_of_the_table()
    {
        var listed = KeyTable.Select(k => k.Constant).Concat(OwnKeys).ToList();
        Assert.Equal(listed.Count, listed.Distinct(StringComparer.Ordinal).Count());

        // Whatever key constant the catalogues declare is listed here, so a new key cannot skip the table.
        var declared = KeyConstants(typeof(StoredKeys)).Concat(KeyConstants(typeof(Prefs)).Where(n => n.Name.StartsWith("PREF_", StringComparison.Ordinal)))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(listed.Order(StringComparer.Ordinal), declared.Order(StringComparer.Ordinal));
    }

    private static IEnumerable<FieldInfo> KeyConstants(Type catalogue) =>
        catalogue.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string));
}

/*
 * Fills a key-value store with odd values so that tests can start the game on damaged data. Keys
 * lists the stored keys with the kind of value each one holds, Fill walks that list and leaves
 * some keys out, and Write draws a value for the kind and stores it. Saved rounds come from the
 * SavedRoundMutator passed in. Some draws are ordinary values, so a filled store mixes good and
 * bad entries. Repeating a run needs the same seeds, the same day and an unchanged order of keys
 * and draws.
 */
using System.Globalization;
using Hexfill.Engine.Ports;
using Hexfill.Game.Board;
using Hexfill.Game.Player;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// Fills a store with broken values for the game's stored keys: text where an integer belongs and the
/// reverse, negative and extreme counts, date-times that do not parse or lie at the ends of the calendar,
/// unknown theme and language names, and broken saved rounds.
/// </summary>
internal sealed class StoredValueMutator(Random rng, SavedRoundMutator rounds)
{
    /// <summary>
    /// Selects the branch in Write; Integer and Flag are handled alike there.
    /// </summary>
    private enum Kind
    {
        Integer,
        Flag,
        DateTime,
        Codes,
        Name,
        Round,
    }

    private static readonly string[] ThemeNames = ["DefaultTheme", "Night", "Contrast", "Sunset", "Candy"];

    /// <summary>
    /// The first two are the limits of DateTime, where adding or subtracting even a little time can
    /// throw. The list also holds a leap day and a 28 February in 2100, which is not a leap year.
    /// </summary>
    public static readonly DateTime[] OddDates =
    [
        DateTime.MinValue, DateTime.MaxValue, new(1, 1, 1, 0, 30, 0, DateTimeKind.Utc), new(9999, 12, 31, 23, 0, 0, DateTimeKind.Utc),
        new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), new(2100, 2, 28, 12, 0, 0, DateTimeKind.Utc), new(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc),
    ];

    private static IEnumerable<(string key, Kind kind)> Keys(DateTime today)
    {
        foreach (var k in new[] { Prefs.PREF_NB_GAMES_CLASSIC, Prefs.PREF_NB_GAMES_BLAST, Prefs.PREF_NB_GAMES, Prefs.PREF_EVALUATION_NB_PRINT, Prefs.PREF_PRINT_AUTHORIZED_TODAY_OTHERAPP, Prefs.PREF_OTHER_APP_NB_PRINT,
            StoredKeys.CurrentBalance, StoredKeys.CurrentSessionCount, StoredKeys.LastRewardDay, StoredKeys.UserLocation, StoredKeys.ConsentRequired })
        {
            yield return (k, Kind.Integer);
        }

        foreach (var k in new[] { Prefs.PREF_IS_PREMIUM, Prefs.PREF_APP_RATED, Prefs.PREF_EVALUATION_NEEDS_TO_PRINT, StoredKeys.IsSoundEnabled, StoredKeys.IsMusicEnabled, StoredKeys.IsVibrationEnabled, StoredKeys.IsNotificationEnabled,
            StoredKeys.TutorialShown, StoredKeys.TimeTip, StoredKeys.BombTip, StoredKeys.ConsentVerified, StoredKeys.ConsentAllowed, StoredKeys.UserLocationVerified })
        {
            yield return (k, Kind.Flag);
        }

        foreach (var k in new[] { Prefs.PREF_LAST_EVALUATION_PRINTED_DATE, Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE, StoredKeys.FirstOpenDate, StoredKeys.LastAccessedDate, StoredKeys.LastPauseTime, StoredKeys.LastRewardCollectionDate })
        {
            yield return (k, Kind.DateTime);
        }

        yield return (Prefs.PREF_NEWS_CODES, Kind.Codes);
        yield return (Prefs.PREF_OTHER_APP_CODES, Kind.Codes);
        yield return (StoredKeys.CurrentThemeName, Kind.Name);
        yield return (StoredKeys.CurrentLang, Kind.Name);
        // This key changes daily: for 10 March 2025 it ends in _2025_69, as the day of the year is
        // not padded.
        yield return ($"currentSessionOfDay_{today.Year}_{today.DayOfYear}", Kind.Integer);
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            // The mode is appended by its enum name, so renaming a member changes the key.
            yield return (StoredKeys.BestScorePrefix + mode, Kind.Integer);
            yield return (StoredKeys.GameProgressPrefix + mode, Kind.Round);
        }

        foreach (var theme in ThemeNames)
        {
            yield return (StoredKeys.ThemeUnlockStatusPrefix + theme, Kind.Flag);
        }
    }

    /// <summary>Puts a broken value under most keys; returns what it wrote, for the failure message.</summary>
    public List<string> Fill(IKeyValueStore store, DateTime today)
    {
        var written = new List<string>();
        foreach (var (key, kind) in Keys(today))
        {
            // Draws 0, 1 and 2 out of ten skip the key, so about three in ten stay as the store
            // had them.
            if (rng.Next(10) < 3)
            {
                continue;
            }

            var value = Write(store, key, kind, today);
            written.Add($"{key}={value}");
        }

        return written;
    }

    /// <summary>
    /// Stores one value and returns it as text for the report, with quotes around strings so that
    /// an empty one or a text "12" can be told from a number.
    /// </summary>
    private string Write(IKeyValueStore store, string key, Kind kind, DateTime today)
    {
        // Any key may hold the other kind of value.
        if (rng.Next(5) == 0)
        {
            if (kind is Kind.Integer or Kind.Flag)
            {
                var text = Pick("", "abc", "12", "-3", "1e9", "\u0000", new string('9', 400));
                store.SetString(key, text);
                return '"' + text + '"';
            }

            var number = Pick(0, 1, -1, int.MinValue, int.MaxValue);
            store.SetInt(key, number);
            return number.ToString(CultureInfo.InvariantCulture);
        }

        switch (kind)
        {
            case Kind.Integer:
            case Kind.Flag:
                var n = Pick(-1, -2, -1000, int.MinValue, int.MaxValue, int.MaxValue - 1, 0, 1, 2, 7, 8, 99, rng.Next(-50, 50));
                store.SetInt(key, n);
                return n.ToString(CultureInfo.InvariantCulture);
            case Kind.DateTime:
                // Three sources are equally likely: raw texts, the odd dates above, and dates
                // within about eleven years of today, shifted by up to a day. The last two go
                // through Prefs.DateTimeText, so only their value is unusual, not their format.
                var d = rng.Next(3) switch
                {
                    0 => Pick("", "yesterday", "-", "0", "-1", long.MinValue.ToString(CultureInfo.InvariantCulture), long.MaxValue.ToString(CultureInfo.InvariantCulture),
                        "99999999999999999999999", "637000000000000000", "2025-03-10T09:00:00Z", " 12"),
                    1 => Prefs.DateTimeText(OddDates[rng.Next(OddDates.Length)]),
                    _ => Prefs.DateTimeText(today.AddDays(rng.Next(-4000, 4000)).AddMinutes(rng.Next(-1440, 1440))),
                };
                store.SetString(key, d);
                return '"' + d + '"';
            case Kind.Codes:
                var codes = Pick("", ",,,", "TESSARUX", string.Join(',', Enumerable.Range(0, rng.Next(1, 5000)).Select(i => "C" + i)), "\"';DROP TABLE prefs;--");
                store.SetString(key, codes);
                // The store gets the full text, up to 4999 codes; only the report is cut to 40
                // characters.
                return '"' + (codes.Length > 40 ? codes[..40] + "..." : codes) + '"';
            case Kind.Name:
                var name = Pick("", "Nope", "xx", "../../etc/passwd", "EN", "en", "ZZ", "Night", "DefaultTheme\u0000", new string('a', 3000));
                store.SetString(key, name);
                return '"' + (name.Length > 40 ? name[..40] + "..." : name) + '"';
            default:
                // The mode is drawn without regard to the key, so even an undamaged round may sit
                // under another mode's key. PlayableModes must hold at least four entries.
                var mode = GamePlayScreen.PlayableModes[rng.Next(4)];
                // One round in three is stored undamaged.
                var round = rng.Next(3) == 0 ? rounds.Valid(mode) : rounds.Mutate(rounds.Valid(mode), mode, out _);
                store.SetString(key, round);
                return $"(a saved round of {round.Length} chars)";
        }
    }

    /// <summary>
    /// The arguments are evaluated before one is chosen, so a random draw among them advances rng
    /// even when it is not picked. An empty list would throw.
    /// </summary>
    private T Pick<T>(params T[] options) => options[rng.Next(options.Length)];
}

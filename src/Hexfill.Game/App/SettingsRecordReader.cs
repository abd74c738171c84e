/*
 * Builds settings records from JSON text by walking its tokens once, forward only. TryRead looks
 * up the wanted type in Roots, puts the reader on the first token and runs that type's entry,
 * which calls Object with the method that knows the record's fields. Object, List and the field
 * methods then call one another down the nesting, all moving the same reader. They share one rule:
 * a value's reader is entered on the first token of the value and leaves on its last, so the
 * enclosing loop's next Read lands on the following name, item or closing bracket.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Pieces.Tutorial;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.App;

/// <summary>
/// Reads the settings records a start needs before its first frame straight off a <see cref="Utf8JsonReader"/>.
/// The serializer's readers compile several hundred generic methods at run time before they read anything
/// (one set per field type and record); these are plain code, compiled ahead with the game. They read what
/// the resource loader's serializer options read: fields by their exact names, unknown fields skipped,
/// comments and trailing commas, numbers written as text, enums by name (any case) or number (also as text), colours as
/// "#RRGGBB" texts, and null for a record, list or text field. Anything else is a
/// <see cref="JsonException"/>, which the loader reports and skips.
/// </summary>
public static class SettingsRecordReader
{
    /// <summary>
    /// A delegate of its own, because the reader is a ref struct that has to be passed by reference
    /// to carry its position back, and Func has no ref parameters.
    /// </summary>
    private delegate object? RootReader(ref Utf8JsonReader r);

    /// <summary>
    /// Stores one named field into the target. True means the value has been consumed; false means
    /// the name is unknown and the reader has not moved, which Object relies on to skip the value.
    /// </summary>
    private delegate bool FieldReader<in T>(T target, string name, ref Utf8JsonReader r);

    /// <summary>
    /// Reads one list item: entered on the item's first token, left on its last. It must not read
    /// past that, or List would lose the next item.
    /// </summary>
    private delegate T ItemReader<out T>(ref Utf8JsonReader r);

    /// <summary>
    /// With comments skipped by the reader itself, no comment token ever reaches the loops below,
    /// which compare token types directly and would take one for the end of an object or for a list
    /// item.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Both Reads and TryRead go by this table, so a new record needs an entry here as well as a
    /// field method. A type without an entry, such as AppLovinAdsSettings, is turned down by
    /// TryRead rather than failing.
    /// </summary>
    private static readonly Dictionary<Type, RootReader> Roots = new()
    {
        [typeof(GamePlaySettings)] = (ref Utf8JsonReader r) => Object<GamePlaySettings>(ref r, GamePlay),
        [typeof(TutorialShapes)] = (ref Utf8JsonReader r) => Object<TutorialShapes>(ref r, Tutorial),
        [typeof(UIThemeSettings)] = (ref Utf8JsonReader r) => Object<UIThemeSettings>(ref r, ThemeCatalogue),
        [typeof(UITheme)] = (ref Utf8JsonReader r) => Object<UITheme>(ref r, Theme),
        [typeof(LocalizationSettings)] = (ref Utf8JsonReader r) => Object<LocalizationSettings>(ref r, Languages),
        [typeof(AppSettings)] = (ref Utf8JsonReader r) => Object<AppSettings>(ref r, App),
        [typeof(AdSettings)] = (ref Utf8JsonReader r) => Object<AdSettings>(ref r, Ads),
        [typeof(SandboxAdsSettings)] = (ref Utf8JsonReader r) => Object<SandboxAdsSettings>(ref r, SandboxAds),
        [typeof(IAPProducts)] = (ref Utf8JsonReader r) => Object<IAPProducts>(ref r, Products),
        [typeof(SandboxStoreSettings)] = (ref Utf8JsonReader r) => Object<SandboxStoreSettings>(ref r, SandboxStore),
        [typeof(RemoteConfigSettings)] = (ref Utf8JsonReader r) => Object<RemoteConfigSettings>(ref r, RemoteConfig),
    };

    /// <summary>Whether <paramref name="type"/> is one of the records read here.</summary>
    public static bool Reads(Type type) => Roots.ContainsKey(type);

    /// <summary>A <see cref="RecordReader"/> for the resource loader.</summary>
    public static bool TryRead(Type type, string json, out object? record)
    {
        // An unlisted type gives false without looking at the text, so the caller can tell "not
        // read here" from malformed JSON, which throws.
        if (!Roots.TryGetValue(type, out var root))
        {
            record = null;
            return false;
        }

        // The whole text is handed over as one final block, so JSON cut off in the middle makes a
        // later Read throw instead of returning false as if more were to come.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), ReaderOptions);
        // A new reader stands before the first token; the root readers expect to stand on it.
        if (!reader.Read())
        {
            throw new JsonException("the text holds no value");
        }

        // Leaves the reader on the record's last token, or on the null if that is the whole text.
        record = root(ref reader);

        // The reader itself refuses a second value after the first.
        reader.Read();
        // True says the text was read, not that there is a record: the text "null" gives true with
        // a null record.
        return true;
    }

    /// <summary>
    /// Creates a T and passes each property to the field method. For {"blockScore": "5", "x": [1,
    /// 2]} read as GamePlaySettings, the first value is stored as 5, GamePlay returns false for x,
    /// Skip moves to the closing bracket of its list, and the next Read finds the end of the
    /// object. When a name occurs twice the later value replaces the earlier one; nested records
    /// are built anew, not merged.
    /// </summary>
    private static T? Object<T>(ref Utf8JsonReader r, FieldReader<T> field)
        where T : class, new()
    {
        // A JSON null becomes a null reference, which the caller stores over whatever the field
        // held before.
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref r, JsonTokenType.StartObject, typeof(T).Name);
        // Made before any field is read, so a field missing from the JSON keeps the value the
        // constructor gave it.
        var value = new T();
        // After a complete value only another name or the closing brace can follow, anything else
        // makes Read throw, so the loop ends on this object's own closing brace.
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            // Taken before the next Read, which moves the reader off the name. GetString also
            // resolves escapes, so an escaped name still matches.
            var name = r.GetString()!;
            // Steps from the name to its value, where the field readers expect to start.
            r.Read();
            if (!field(value, name, ref r))
            {
                // Jumps to the matching end of an unknown object or list and stays put on a simple
                // value. Without it the names inside an unknown object would be taken for fields
                // of this one.
                r.Skip();
            }
        }

        return value;
    }

    /// <summary>
    /// Collects into a list first because the length is unknown until the closing bracket; a null
    /// list stays null instead of turning into an empty array.
    /// </summary>
    private static T[]? Array<T>(ref Utf8JsonReader r, ItemReader<T> item) => List(ref r, item)?.ToArray();

    /// <summary>
    /// An empty JSON list gives an empty list and a JSON null gives null, so the two stay
    /// distinguishable.
    /// </summary>
    private static List<T>? List<T>(ref Utf8JsonReader r, ItemReader<T> item)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref r, JsonTokenType.StartArray, "list");
        var list = new List<T>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Record items go through Object, so a null inside the JSON list is added as a null
            // entry and keeps its place.
            list.Add(item(ref r));
        }

        return list;
    }

    /// <summary>
    /// The same walk as List, written out for int. Items may be numbers or text, so [1, "2"] gives
    /// 1 and 2, but a null item throws because Int has no null to return.
    /// </summary>
    private static int[]? Ints(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref r, JsonTokenType.StartArray, "list");
        var list = new List<int>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            list.Add(Int(ref r));
        }

        return list.ToArray();
    }

    /// <summary>
    /// Only checks the current token and never moves the reader, so the caller's loop starts from
    /// the opening bracket.
    /// </summary>
    private static void Expect(ref Utf8JsonReader r, JsonTokenType token, string what)
    {
        if (r.TokenType != token)
        {
            throw new JsonException($"expected {what} ({token}), found {r.TokenType}");
        }
    }

    /// <summary>
    /// Numbers and booleans are not turned into text: 5 throws where "5" is read.
    /// </summary>
    private static string? Text(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => r.GetString(),
        _ => throw new JsonException($"expected a text, found {r.TokenType}"),
    };

    /// <summary>
    /// Unlike numbers, booleans are not accepted as text: "true" in quotes throws, and so does
    /// null.
    /// </summary>
    private static bool Bool(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"expected true or false, found {r.TokenType}"),
    };

    /// <summary>
    /// The cast cannot lose digits, since Whole has already refused everything outside the int
    /// range.
    /// </summary>
    private static int Int(ref Utf8JsonReader r) => (int)Whole(ref r, int.MinValue, int.MaxValue);

    private static long Long(ref Utf8JsonReader r) => Whole(ref r, long.MinValue, long.MaxValue);

    /// <summary>
    /// Reads through long and narrows by the bounds, so both widths share one set of rules.
    /// 3000000000 fits a long but is above int.MaxValue (2147483647): Long returns it, Int throws.
    /// </summary>
    private static long Whole(ref Utf8JsonReader r, long min, long max)
    {
        // Assigned by the out parameter of either parsing arm; the third arm throws, so the value
        // is never used unset.
        long value;
        var ok = r.TokenType switch
        {
            JsonTokenType.Number => r.TryGetInt64(out value),
            JsonTokenType.String => long.TryParse(r.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => throw new JsonException($"expected a whole number, found {r.TokenType}"),
        };
        // A fraction such as 2.5 fails in the parse, a number too large for the caller in the
        // bounds; both end in the same exception. As text, "-5" is read, while " 5" and "1,000"
        // are refused because only a leading sign is allowed.
        return ok && value >= min && value <= max ? value : throw new JsonException("not a whole number in range");
    }

    /// <summary>
    /// Takes whole numbers and fractions alike, from a number or from text; null throws, as for the
    /// other number readers.
    /// </summary>
    private static float Float(ref Utf8JsonReader r)
    {
        float value;
        var ok = r.TokenType switch
        {
            JsonTokenType.Number => r.TryGetSingle(out value),
            JsonTokenType.String => FloatText(r.GetString(), out value),
            _ => throw new JsonException($"expected a number, found {r.TokenType}"),
        };
        return ok ? value : throw new JsonException("not a number");
    }

    /// <summary>A number written as text: digits without spaces around them, or exactly "NaN", "Infinity" or "-Infinity".</summary>
    private static bool FloatText(string? text, out float value)
    {
        // The three special names are matched here, letter for letter, because the general parse
        // below refuses every result that is not finite. A null text matches none of them and
        // fails in that parse.
        switch (text)
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
        }

        // Leaves sign, decimal point and exponent allowed, so "1.5e3" gives 1500 and " 1.5" fails.
        // The invariant culture keeps the point as the decimal mark on every device. IsFinite
        // turns away other spellings such as "nan", which TryParse itself would accept, and
        // overflow such as "1e50".
        return float.TryParse(text, NumberStyles.Float & ~NumberStyles.AllowLeadingWhite & ~NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>
    /// Takes the type as a value and returns the result boxed, so one plain method serves every
    /// enum. The caller's cast must name the same enum as the type it passes.
    /// </summary>
    private static object Enum(ref Utf8JsonReader r, Type type)
    {
        switch (r.TokenType)
        {
            // A fraction or a number beyond int fails the condition and falls through to the
            // exception below.
            case JsonTokenType.Number when r.TryGetInt32(out var number):
                // The number is not compared with the enum's members, so an undefined one comes
                // through as an unnamed value.
                return System.Enum.ToObject(type, number);
            case JsonTokenType.String:
                // A name in any case, or a number written as text.
                if (System.Enum.TryParse(type, r.GetString(), ignoreCase: true, out var named))
                {
                    return named;
                }

                break;
        }

        throw new JsonException($"not a {type.Name}");
    }

    /// <summary>
    /// The pattern for all field methods: names match by exact case, a known one consumes its
    /// value, and default returns false before the reader moves. The null-forgiving marks only
    /// quiet the compiler; a JSON null still reaches the field as null.
    /// </summary>
    private static bool GamePlay(GamePlaySettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            // ShapeInfo is overloaded: Array picks the one-argument form that reads a whole item,
            // and that form passes the three-argument one to Object.
            case "standardBlockShapesInfo": s.standardBlockShapesInfo = Array(ref r, ShapeInfo)!; break;
            case "advancedBlockShapesInfo": s.advancedBlockShapesInfo = Array(ref r, ShapeInfo)!; break;
            // Each mode becomes a new GameModeSettings, so settings left out of a mode's object
            // come from that class's initial values, not from those GamePlaySettings held for the
            // mode before.
            case "tutorialModeSettings": s.tutorialModeSettings = Object<GameModeSettings>(ref r, Mode)!; break;
            case "classicModeSettings": s.classicModeSettings = Object<GameModeSettings>(ref r, Mode)!; break;
            case "timeModeSettings": s.timeModeSettings = Object<GameModeSettings>(ref r, Mode)!; break;
            case "blastModeSettings": s.blastModeSettings = Object<GameModeSettings>(ref r, Mode)!; break;
            case "advancedModeSettings": s.advancedModeSettings = Object<GameModeSettings>(ref r, Mode)!; break;
            case "initialTime": s.initialTime = Int(ref r); break;
            case "addSecondsOnLineBreak": s.addSecondsOnLineBreak = Int(ref r); break;
            case "blastModeCounter": s.blastModeCounter = Int(ref r); break;
            case "addBombAfterMoves": s.addBombAfterMoves = Int(ref r); break;
            case "rewardOnGameOver": s.rewardOnGameOver = Bool(ref r); break;
            case "giveFixedReward": s.giveFixedReward = Bool(ref r); break;
            case "fixedRewardAmount": s.fixedRewardAmount = Int(ref r); break;
            // Read as a fraction, so 0.5 is fine here, while the Int fields around it throw on one
            // and fail the whole record.
            case "rewardPerLineCompleted": s.rewardPerLineCompleted = Float(ref r); break;
            case "blockScore": s.blockScore = Int(ref r); break;
            case "singleLineBreakScore": s.singleLineBreakScore = Int(ref r); break;
            case "multiLineScoreMultiplier": s.multiLineScoreMultiplier = Int(ref r); break;
            default: return false;
        }

        return true;
    }

    /// <summary>
    /// A null entry passes through as null despite the null-forgiving mark; this holds for all the
    /// item readers below as well.
    /// </summary>
    private static BlockShapeInfo ShapeInfo(ref Utf8JsonReader r) => Object<BlockShapeInfo>(ref r, ShapeInfo)!;

    private static bool ShapeInfo(BlockShapeInfo s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "blockShape": s.blockShape = Object<BlockShapeTemplate>(ref r, Shape)!; break;
            case "blockSpriteTag": s.blockSpriteTag = Text(ref r)!; break;
            case "spawnProbability": s.spawnProbability = Int(ref r); break;
            default: return false;
        }

        return true;
    }

    /// <summary>
    /// Used for the shapes of both the gameplay and the tutorial records, so a field added here is
    /// read in both.
    /// </summary>
    private static bool Shape(BlockShapeTemplate s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "name": s.name = Text(ref r)!; break;
            case "allRowsInfo": s.allRowsInfo = Ints(ref r)!; break;
            case "hiddenPositions": s.hiddenPositions = Ints(ref r)!; break;
            case "useExtraPositionOffset": s.useExtraPositionOffset = Bool(ref r); break;
            case "isAdvanceShape": s.isAdvanceShape = Bool(ref r); break;
            // A JSON null throws here, unlike for the text and list fields, because Enum accepts
            // only numbers and text.
            case "possibleRotations": s.possibleRotations = (PossibleRotations)Enum(ref r, typeof(PossibleRotations)); break;
            default: return false;
        }

        return true;
    }

    private static bool Mode(GameModeSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "modeEnabled": s.modeEnabled = Bool(ref r); break;
            case "boardSize": s.boardSize = (BoardSize)Enum(ref r, typeof(BoardSize)); break;
            case "blockHeight": s.blockHeight = Float(ref r); break;
            case "blockWidth": s.blockWidth = Float(ref r); break;
            case "blockOverlapAmount": s.blockOverlapAmount = Float(ref r); break;
            case "blockSize": s.blockSize = Float(ref r); break;
            case "blockSpace": s.blockSpace = Float(ref r); break;
            case "standardShapeAllowed": s.standardShapeAllowed = Bool(ref r); break;
            case "advancedShapeAllowed": s.advancedShapeAllowed = Bool(ref r); break;
            case "allowRotation": s.allowRotation = Bool(ref r); break;
            case "alwaysKeepFilled": s.alwaysKeepFilled = Bool(ref r); break;
            case "shapeInactiveSize": s.shapeInactiveSize = Float(ref r); break;
            case "shapeDragPositionOffset": s.shapeDragPositionOffset = Float(ref r); break;
            case "allowRescueGame": s.allowRescueGame = Bool(ref r); break;
            case "saveProgress": s.saveProgress = Bool(ref r); break;
            default: return false;
        }

        return true;
    }

    /// <summary>
    /// Fills lists rather than arrays, hence List instead of Array, with the same treatment of null
    /// and empty.
    /// </summary>
    private static bool Tutorial(TutorialShapes s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "tutorialBlockShapes_1": s.tutorialBlockShapes_1 = List(ref r, TutorialShape)!; break;
            case "tutorialBlockShapes_2": s.tutorialBlockShapes_2 = List(ref r, TutorialShape)!; break;
            default: return false;
        }

        return true;
    }

    private static TutorialShapeTemplate TutorialShape(ref Utf8JsonReader r) => Object<TutorialShapeTemplate>(ref r, TutorialShape)!;

    private static bool TutorialShape(TutorialShapeTemplate s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "blockShape": s.blockShape = Object<BlockShapeTemplate>(ref r, Shape)!; break;
            case "blockSpriteTag": s.blockSpriteTag = Text(ref r)!; break;
            case "orientation": s.orientation = Float(ref r); break;
            default: return false;
        }

        return true;
    }

    private static bool ThemeCatalogue(UIThemeSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "useUIThemes": s.useUIThemes = Bool(ref r); break;
            // Only the number is read; it is not compared with the length of allThemeConfigs,
            // which may come later in the JSON.
            case "defaultTheme": s.defaultTheme = Int(ref r); break;
            case "allThemeConfigs": s.allThemeConfigs = Array(ref r, ThemeEntry)!; break;
            default: return false;
        }

        return true;
    }

    private static ThemeConfig ThemeEntry(ref Utf8JsonReader r) => Object<ThemeConfig>(ref r, ThemeEntry)!;

    private static bool ThemeEntry(ThemeConfig s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "isEnabled": s.isEnabled = Bool(ref r); break;
            case "themeName": s.themeName = Text(ref r)!; break;
            case "titleTag": s.titleTag = Text(ref r)!; break;
            case "demoSprite": s.demoSprite = Text(ref r)!; break;
            // One JSON value decides two fields of the entry, so the method gets the entry itself
            // instead of returning a value.
            case "uiTheme": ThemeAsset(s, ref r); break;
            case "defaultStatus": s.defaultStatus = Int(ref r); break;
            case "unlockCost": s.unlockCost = Int(ref r); break;
            default: return false;
        }

        return true;
    }

    /// <summary>A theme named by its asset ("UIThemes/Night"), read when it is first asked for, or written inline.</summary>
    private static void ThemeAsset(ThemeConfig s, ref Utf8JsonReader r)
    {
        // The kind of token decides: text is an asset name, and anything else must be an inline
        // theme or null.
        if (r.TokenType == JsonTokenType.String)
        {
            s.uiThemeAsset = r.GetString()!;
            // Clears an inline theme left by an earlier uiTheme in the same object, so only the
            // last form given counts.
            s.uiTheme = null;
            return;
        }

        // The reverse case: the asset name is dropped before the inline theme is read. A JSON null
        // also comes this way and leaves the entry with neither.
        s.uiThemeAsset = "";
        s.uiTheme = Object<UITheme>(ref r, Theme);
    }

    /// <summary>
    /// Reads a theme both as a record of its own and inline in a catalogue entry, so the two forms
    /// accept the same fields.
    /// </summary>
    private static bool Theme(UITheme s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "colorTags": s.colorTags = Array(ref r, ColourTag)!; break;
            case "spriteTags": s.spriteTags = Array(ref r, SpriteTag)!; break;
            default: return false;
        }

        return true;
    }

    private static ColorThemeTag ColourTag(ref Utf8JsonReader r) => Object<ColorThemeTag>(ref r, ColourTag)!;

    private static bool ColourTag(ColorThemeTag s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "tagName": s.tagName = Text(ref r)!; break;
            // The colour parsing belongs to ColorJsonConverter; like every reader here, it has to
            // leave the reader on the value it read.
            case "tagColor": s.tagColor = ColorJsonConverter.Read(ref r); break;
            default: return false;
        }

        return true;
    }

    private static SpriteThemeTag SpriteTag(ref Utf8JsonReader r) => Object<SpriteThemeTag>(ref r, SpriteTag)!;

    private static bool SpriteTag(SpriteThemeTag s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "tagName": s.tagName = Text(ref r)!; break;
            case "tagSprite": s.tagSprite = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }

    private static bool Languages(LocalizationSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "useLocalization": s.useLocalization = Bool(ref r); break;
            case "localizedLanguages": s.localizedLanguages = Array(ref r, Language)!; break;
            case "localizeToSystemDetectedLanguage": s.localizeToSystemDetectedLanguage = Bool(ref r); break;
            default: return false;
        }

        return true;
    }

    private static LocalizedLanguage Language(ref Utf8JsonReader r) => Object<LocalizedLanguage>(ref r, Language)!;

    private static bool Language(LocalizedLanguage s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "languageName": s.languageName = Text(ref r)!; break;
            case "isLanguageEnabled": s.isLanguageEnabled = Bool(ref r); break;
            // Names are compared letter for letter, so changing this spelling here alone would
            // make the value in the JSON count as unknown: it would be skipped without an error
            // and the field would keep its initial value.
            case "langaugeDisplayName": s.langaugeDisplayName = Text(ref r)!; break;
            case "languageCode": s.languageCode = Text(ref r)!; break;
            case "localizedTextFile": s.localizedTextFile = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }

    private static bool App(AppSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "currentAndroidStore": s.currentAndroidStore = Int(ref r); break;
            // Without the null-forgiving mark, as this field is declared to accept null.
            case "privacyPolicyURL": s.privacyPolicyURL = Text(ref r); break;
            case "enableSupportURL": s.enableSupportURL = Bool(ref r); break;
            case "supportURL": s.supportURL = Text(ref r); break;
            case "appleID": s.appleID = Text(ref r); break;
            case "showReviewPopupOnLaunch": s.showReviewPopupOnLaunch = Bool(ref r); break;
            // Kept as text although its name speaks of a count, so the JSON value needs quotes: a
            // bare number throws. The same goes for reviewPopupGameOverCount.
            case "reviewPopupAppLaunchCount": s.reviewPopupAppLaunchCount = Text(ref r); break;
            case "showReviewPopupOnGameOver": s.showReviewPopupOnGameOver = Bool(ref r); break;
            case "reviewPopupGameOverCount": s.reviewPopupGameOverCount = Text(ref r); break;
            case "minRatingToNavigateToStore": s.minRatingToNavigateToStore = Float(ref r); break;
            case "showAppleStoreReviewPopupOniOS": s.showAppleStoreReviewPopupOniOS = Bool(ref r); break;
            case "neverShowReviewPopupIfRated": s.neverShowReviewPopupIfRated = Bool(ref r); break;
            case "amazonReviewURL": s.amazonReviewURL = Text(ref r)!; break;
            case "samsungReviewURL": s.samsungReviewURL = Text(ref r)!; break;
            case "enableVibrations": s.enableVibrations = Bool(ref r); break;
            case "defaultGemsAmount": s.defaultGemsAmount = Int(ref r); break;
            case "watchVideoRewardAmount": s.watchVideoRewardAmount = Int(ref r); break;
            case "rescueGameGemsAmount": s.rescueGameGemsAmount = Int(ref r); break;
            case "useDailyRewards": s.useDailyRewards = Bool(ref r); break;
            case "dailyRewardsSettings": s.dailyRewardsSettings = Object<DailyRewardSettings>(ref r, DailyRewards); break;
            case "analyticsApiKey": s.analyticsApiKey = Text(ref r)!; break;
            case "otherGamesHost": s.otherGamesHost = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }

    private static bool DailyRewards(DailyRewardSettings s, string name, ref Utf8JsonReader r)
    {
        // With a single known field a plain comparison does the switch's work; returning before
        // the reader moves still lets Object skip the value.
        if (name != "allDayRewards")
        {
            return false;
        }

        s.allDayRewards = Ints(ref r)!;
        return true;
    }

    private static bool Ads(AdSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "enableConsent": s.enableConsent = Bool(ref r); break;
            case "consentSelection": s.consentSelection = (ConsentSelection)Enum(ref r, typeof(ConsentSelection)); break;
            case "adsEnabled": s.adsEnabled = Bool(ref r); break;
            case "selectedAdNetwork": s.selectedAdNetwork = (AdNetworkSelection)Enum(ref r, typeof(AdNetworkSelection)); break;
            case "bannerAdsEnabled": s.bannerAdsEnabled = Bool(ref r); break;
            case "showBannerOnLoad": s.showBannerOnLoad = Bool(ref r); break;
            case "interstitialAdsEnabled": s.interstitialAdsEnabled = Bool(ref r); break;
            case "showInterstitialOnGameOver": s.showInterstitialOnGameOver = Bool(ref r); break;
            // Whole numbers only, while regionRequestTimeoutSeconds below also takes fractions.
            case "delayBetweenIngerstitials": s.delayBetweenIngerstitials = Int(ref r); break;
            case "rewardedAdsEnabled": s.rewardedAdsEnabled = Bool(ref r); break;
            case "regionEndpoint": s.regionEndpoint = Text(ref r)!; break;
            case "regionRequestTimeoutSeconds": s.regionRequestTimeoutSeconds = Float(ref r); break;
            default: return false;
        }

        return true;
    }

    private static bool SandboxAds(SandboxAdsSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "loadDelaySeconds": s.loadDelaySeconds = Float(ref r); break;
            case "initializeDelaySeconds": s.initializeDelaySeconds = Float(ref r); break;
            case "rewardedSeconds": s.rewardedSeconds = Float(ref r); break;
            case "bannerHeight": s.bannerHeight = Float(ref r); break;
            case "requestInEeaOrUnknown": s.requestInEeaOrUnknown = Bool(ref r); break;
            // Each entry goes through HouseAd, and the list replaces the one the record started
            // with instead of adding to it.
            case "houseAds": s.houseAds = List(ref r, HouseAd)!; break;
            default: return false;
        }

        return true;
    }

    private static SandboxHouseAd HouseAd(ref Utf8JsonReader r) => Object<SandboxHouseAd>(ref r, HouseAd)!;

    private static bool HouseAd(SandboxHouseAd s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "title": s.title = Text(ref r)!; break;
            case "message": s.message = Text(ref r)!; break;
            case "titleTag": s.titleTag = Text(ref r)!; break;
            case "messageTag": s.messageTag = Text(ref r)!; break;
            case "icon": s.icon = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }

    private static bool Products(IAPProducts s, string name, ref Utf8JsonReader r)
    {
        if (name != "productInfos")
        {
            return false;
        }

        // Reached only for the one known name; a JSON null leaves productInfos null rather than
        // empty.
        s.productInfos = List(ref r, Product)!;
        return true;
    }

    private static ProductInfo Product(ref Utf8JsonReader r) => Object<ProductInfo>(ref r, Product)!;

    private static bool Product(ProductInfo s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "productName": s.productName = Text(ref r)!; break;
            case "overrideStoreIds": s.overrideStoreIds = Bool(ref r); break;
            case "iOSSku": s.iOSSku = Text(ref r)!; break;
            case "googleSku": s.googleSku = Text(ref r)!; break;
            case "amazonSku": s.amazonSku = Text(ref r)!; break;
            case "samsungSku": s.samsungSku = Text(ref r)!; break;
            // A plain number, unlike rewardType below: a member name is accepted there but throws
            // here, where only digits, bare or in quotes, are read.
            case "productType": s.productType = Int(ref r); break;
            case "rewardType": s.rewardType = (RewardType)Enum(ref r, typeof(RewardType)); break;
            case "rewardAmount": s.rewardAmount = Int(ref r); break;
            default: return false;
        }

        return true;
    }

    private static bool SandboxStore(SandboxStoreSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "items": s.items = List(ref r, StoreItem)!; break;
            case "initializeDelaySeconds": s.initializeDelaySeconds = Float(ref r); break;
            default: return false;
        }

        return true;
    }

    private static SandboxStoreItem StoreItem(ref Utf8JsonReader r) => Object<SandboxStoreItem>(ref r, StoreItem)!;

    private static bool StoreItem(SandboxStoreItem s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "productId": s.productId = Text(ref r)!; break;
            case "title": s.title = Text(ref r)!; break;
            case "description": s.description = Text(ref r)!; break;
            // The price is a text taken over as written, so an unquoted 0.99 throws.
            case "price": s.price = Text(ref r)!; break;
            case "titleTag": s.titleTag = Text(ref r)!; break;
            case "descriptionTag": s.descriptionTag = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }

    private static bool RemoteConfig(RemoteConfigSettings s, string name, ref Utf8JsonReader r)
    {
        switch (name)
        {
            case "url": s.url = Text(ref r)!; break;
            case "timeoutSeconds": s.timeoutSeconds = Float(ref r); break;
            // Read as a long, so a limit above 2147483647 is accepted, which Int would refuse.
            case "maxBytes": s.maxBytes = Long(ref r); break;
            case "promotedAppPackage": s.promotedAppPackage = Text(ref r)!; break;
            case "promotedAppImageUrl": s.promotedAppImageUrl = Text(ref r)!; break;
            default: return false;
        }

        return true;
    }
}

/*
 * Compares SettingsRecordReader with the generated JSON reader, using the generated one as the
 * yardstick. Each comparison builds two FileResourceLoaders over the same folder, identical except
 * that one is also given SettingsRecordReader.TryRead, loads the same record through both and
 * compares null results, log lines and serialized contents. One set of cases is the shipped
 * settings files; the other is short texts written to a temporary folder. The constructor makes a
 * harness world current first, because theme names inside a record are resolved through it.
 */
using System.Text.Json;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces.Tutorial;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Services.RemoteConfig;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.App;

/// <summary>The hand-written readers of the first records give what the generated ones give, for good files and bad.</summary>
public sealed class SettingsRecordReaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one has an empty folder of
    /// its own and cases cannot see each other's Record.json.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("hexfill-records-").FullName;

    public SettingsRecordReaderTests()
    {
        // The theme catalogue names its themes by asset, read through the current world's resources.
        new GameHarness().world.MakeCurrent();
    }

    /// <summary>
    /// Runs after each case, passed or failed, and takes the settings folder and its file along.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Lists the files on disk instead of naming them, so a newly shipped settings file is tested
    /// without an edit here. The name is the path below settings, without extension and with
    /// forward slashes on each platform: settings/UIThemes/Night.json gives "UIThemes/Night".
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        var settings = Path.Combine(FileResourceLoader.LocateAssets(), "settings");
        // Directory order depends on the file system; the ordinal sort keeps the case list the
        // same on each machine.
        foreach (var file in Directory.GetFiles(settings, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.ChangeExtension(Path.GetRelativePath(settings, file), null).Replace(Path.DirectorySeparatorChar, '/'));
        }

        return data;
    }

    /// <summary>
    /// Covers more types than the hand reader knows. For a type that TryRead declines, such as
    /// GoogleMobileAdsSettings, the loader still has the generated context to read with, so the
    /// file must load cleanly either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_settings_file_reads_the_same_by_hand(string name)
    {
        var type = TypeOf(name);
        var assets = FileResourceLoader.LocateAssets();
        // Separate logs show which of the two readers complained.
        var generatedLog = new ListLog();
        var handLog = new ListLog();

        var generated = Load(new FileResourceLoader(assets, generatedLog, SettingsJsonContext.Default), type, name);
        var hand = Load(new FileResourceLoader(assets, handLog, SettingsJsonContext.Default, SettingsRecordReader.TryRead), type, name);

        // Two nulls would serialize to the same text and pass the comparison, so a missing result
        // has to be ruled out first.
        Assert.NotNull(hand);
        Assert.Empty(handLog.Lines);
        Assert.Empty(generatedLog.Lines);
        Assert.Equal(Json(generated, type), Json(hand, type));
    }

    /// <summary>
    /// Pins which types the hand reader claims. A type dropped from it would still load through the
    /// generated reader and pass the comparisons, so only this check would notice.
    /// </summary>
    [Fact]
    public void The_records_read_by_hand_are_the_ones_a_start_reads_first()
    {
        Type[] first =
        [
            typeof(GamePlaySettings), typeof(TutorialShapes), typeof(UIThemeSettings), typeof(UITheme), typeof(LocalizationSettings),
            typeof(AppSettings), typeof(AdSettings), typeof(SandboxAdsSettings), typeof(IAPProducts), typeof(SandboxStoreSettings),
            typeof(RemoteConfigSettings),
        ];
        // The type name is passed as the message, so a failure says which record is no longer
        // claimed.
        Assert.All(first, t => Assert.True(SettingsRecordReader.Reads(t), t.Name));

        // Read later: the generated reader keeps them.
        Assert.False(SettingsRecordReader.TryRead(typeof(GoogleMobileAdsSettings), "{}", out var record));
        Assert.Null(record);
    }

    /// <summary>
    /// Pairs of record type and file text. No outcome is stored: the test asks only that both
    /// readers agree, so the group headings below describe the rows without being checked. Several
    /// numbers sit at limits: 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour
    /// through double would change it; 2147483648 is one more than the largest int; 1e39 is beyond
    /// the largest float, about 3.4e38. Other rows probe spaces, signs, leading zeros, group
    /// separators, a non-ASCII digit, duplicate keys and escaped key names.
    /// </summary>
    public static TheoryData<Type, string> Texts => new()
    {
        // Read alike: defaults, comments, trailing commas, numbers as text, enums by name in any case or by number.
        { typeof(RemoteConfigSettings), "{}" },
        { typeof(RemoteConfigSettings), "// nothing set\n{ /* at all */ }" },
        { typeof(RemoteConfigSettings), """{ "url": "http://127.0.0.1:9/x", "timeoutSeconds": "2.5", "maxBytes": "-12", }""" },
        { typeof(RemoteConfigSettings), """{ "maxBytes": 9007199254740993, "timeoutSeconds": 1e-3, "unknown": { "a": [1, {"b": null}] } }""" },
        { typeof(RemoteConfigSettings), """{ "url": "first", "url": "second" }""" },
        { typeof(RemoteConfigSettings), """{ "Url": "wrong case is not the field" }""" },
        { typeof(RemoteConfigSettings), """{ "url": null, "promotedAppPackage": "p\u00e9\n\"q\"" }""" },
        { typeof(RemoteConfigSettings), """{ "\u0075rl": "escaped name" }""" },
        { typeof(AdSettings), """{ "consentSelection": "requiredall", "selectedAdNetwork": 2, "delayBetweenIngerstitials": "30" }""" },
        { typeof(AdSettings), """{ "consentSelection": 99 }""" },
        { typeof(AppSettings), """{ "dailyRewardsSettings": { "allDayRewards": [1, "2", 3] }, "supportURL": null }""" },
        { typeof(AppSettings), """{ "dailyRewardsSettings": null }""" },
        { typeof(GamePlaySettings), """{ "standardBlockShapesInfo": null, "classicModeSettings": { "boardSize": "BoardSize_5X5", "blockSize": 1.5 } }""" },
        { typeof(GamePlaySettings), """{ "advancedBlockShapesInfo": [null, { "blockShape": { "allRowsInfo": [2, 1], "possibleRotations": "FrontSides" } }] }""" },
        { typeof(UITheme), """{ "colorTags": [{ "tagName": "a", "tagColor": "#FF000080" }, { "tagName": "b" }], "spriteTags": [] }""" },
        { typeof(UIThemeSettings), """{ "allThemeConfigs": [{ "themeName": "inline", "uiTheme": { "colorTags": [] } }, { "uiTheme": "UIThemes/Night" }, { "uiTheme": null }, { "uiTheme": "" }] }""" },
        { typeof(SandboxAdsSettings), """{ "houseAds": [{ "title": "t", "icon": "icons/x" }], "bannerHeight": -0 }""" },
        { typeof(TutorialShapes), """{ "tutorialBlockShapes_1": [{ "orientation": "60" }], "tutorialBlockShapes_2": null }""" },
        { typeof(LocalizationSettings), """{ "localizedLanguages": [{ "languageCode": "fr", "isLanguageEnabled": false }] }""" },
        { typeof(IAPProducts), """{ "productInfos": [{ "rewardType": "Gems", "rewardAmount": 100, "productType": "1" }] }""" },
        { typeof(SandboxStoreSettings), """{ "items": [{ "productId": "a", "price": "1,99" }], "initializeDelaySeconds": 0 }""" },

        // Numbers and enums written as text, on both sides of what reads.
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "Infinity" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "-Infinity" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "infinity" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "1,000" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "1e39" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "-1e39" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": " 2" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "2 " }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "+2" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": ".5" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "5." }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "0x10" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "1_0" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "١" }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "1" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": " 1" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "+1" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "-1" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "99" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "BoardSize_5X5, BoardSize_3X3" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": " BoardSize_5X5" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "boardsize_5x5" } }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "+5" }""" },
        { typeof(GamePlaySettings), """{ "initialTime": " 5" }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "5 " }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "05" }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "1,000" }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "-0" }""" },
        // Malformed alike: the loader logs one line and gives nothing.
        { typeof(RemoteConfigSettings), "" },
        { typeof(RemoteConfigSettings), "   // only a comment" },
        { typeof(RemoteConfigSettings), "null" },
        { typeof(RemoteConfigSettings), "not json" },
        { typeof(RemoteConfigSettings), "[]" },
        { typeof(RemoteConfigSettings), "\"text\"" },
        { typeof(RemoteConfigSettings), "{ \"url\": \"a\" } {}" },
        { typeof(RemoteConfigSettings), "{ \"url\": \"a\"" },
        { typeof(RemoteConfigSettings), """{ "url": 5 }""" },
        { typeof(RemoteConfigSettings), """{ "url": ["a"] }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": null }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "fast" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": " 2" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": "NaN" }""" },
        { typeof(RemoteConfigSettings), """{ "timeoutSeconds": true }""" },
        { typeof(RemoteConfigSettings), """{ "maxBytes": 1.5 }""" },
        { typeof(RemoteConfigSettings), """{ "maxBytes": 1e3 }""" },
        { typeof(RemoteConfigSettings), """{ "maxBytes": 99999999999999999999 }""" },
        { typeof(GamePlaySettings), """{ "initialTime": 2147483648 }""" },
        { typeof(GamePlaySettings), """{ "initialTime": "+5" }""" },
        { typeof(GamePlaySettings), """{ "rewardOnGameOver": "true" }""" },
        { typeof(GamePlaySettings), """{ "rewardOnGameOver": 1 }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": [] }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "Huge" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": "1" } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": 1.5 } }""" },
        { typeof(GamePlaySettings), """{ "classicModeSettings": { "boardSize": null } }""" },
        { typeof(GamePlaySettings), """{ "standardBlockShapesInfo": {} }""" },
        { typeof(GamePlaySettings), """{ "standardBlockShapesInfo": [1] }""" },
        { typeof(GamePlaySettings), """{ "standardBlockShapesInfo": [{ "blockShape": { "allRowsInfo": [null] } }] }""" },
        { typeof(AppSettings), """{ "dailyRewardsSettings": { "allDayRewards": [1, 2.5] } }""" },
        { typeof(UITheme), """{ "colorTags": [{ "tagColor": "#12345" }] }""" },
        { typeof(UITheme), """{ "colorTags": [{ "tagColor": { "r": 1 } }] }""" },
        { typeof(UITheme), """{ "colorTags": [{ "tagColor": null }] }""" },
        { typeof(UIThemeSettings), """{ "allThemeConfigs": [{ "uiTheme": 3 }] }""" },
        { typeof(UIThemeSettings), """{ "allThemeConfigs": [{ "uiTheme": [] }] }""" },
    };

    /// <summary>
    /// Runs one text through both readers. When a rule for accepting input changes, add a row on
    /// each side of it: "5" with a space before and after, for instance, since the two readers may
    /// trim differently. A disagreement shows up as one null, unequal log counts or different
    /// serialized contents.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_reads_or_fails_alike_by_hand_and_generated(Type type, string json)
    {
        // The loader looks for records under a settings folder inside its root, so the temporary
        // root has to mirror the layout of the shipped assets.
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        // One file name serves each type, because the type comes from the argument to Load and not
        // from the name. Theme names inside the text, such as "UIThemes/Night", are not looked for
        // beside this file but through the current world.
        File.WriteAllText(Path.Combine(root, "settings", "Record.json"), json);
        var generatedLog = new ListLog();
        var handLog = new ListLog();

        var generated = Load(new FileResourceLoader(root, generatedLog, SettingsJsonContext.Default), type, "Record");
        // Differs from the load above only in the last argument, so a different result comes from
        // the hand reader.
        var hand = Load(new FileResourceLoader(root, handLog, SettingsJsonContext.Default, SettingsRecordReader.TryRead), type, "Record");

        // Must come before the branch below, which tests only the hand result and relies on the
        // generated one being null in the same cases.
        Assert.Equal(generated is null, hand is null);
        // Only the number of lines is compared, as the wording of the two readers may differ. It
        // also catches a reader that gives a record but logs a complaint the other does not.
        Assert.Equal(generatedLog.Lines.Count, handLog.Lines.Count);
        if (hand is null)
        {
            // A rejected text must leave exactly one line, naming the record. With the equal
            // counts above, the generated reader has logged one line too.
            Assert.Contains("\"Record\" is malformed and was ignored", Assert.Single(handLog.Lines), StringComparison.Ordinal);
        }
        else
        {
            // Compares each serialized member, so a default that one reader fails to apply shows
            // up even when the text never mentions the member.
            Assert.Equal(Json(generated, type), Json(hand, type));
        }
    }

    /// <summary>
    /// Finds the record type for a shipped file name. Names inside a folder need an arm of their
    /// own, since a type name has no slash in it; themes share one arm by prefix. The rest are
    /// looked up by simple type name in the game assembly, as "AppSettings" is. Single throws when
    /// no type or more than one matches, so a new file without a matching type fails its case
    /// instead of being skipped.
    /// </summary>
    private static Type TypeOf(string name) => name switch
    {
        _ when name.StartsWith("UIThemes/", StringComparison.Ordinal) => typeof(UITheme),
        "AdNetworkSettings/SandboxAdsSettings" => typeof(SandboxAdsSettings),
        "AdNetworkSettings/AppLovinAdsSettings" => typeof(AppLovinAdsSettings),
        "AdNetworkSettings/GoogleMobileAdsSettings" => typeof(GoogleMobileAdsSettings),
        "AdNetworkSettings/IronSourceAdsSettings" => typeof(IronSourceAdsSettings),
        "AdNetworkSettings/EngineAdsSettings" => typeof(EngineAdsSettings),
        _ => typeof(GamePlaySettings).Assembly.GetTypes().Single(t => t.Name == name),
    };

    /// <summary>
    /// Closes the generic Load over a type known only at run time. A rejected record comes back as
    /// null, while an exception that escapes the loader arrives as a TargetInvocationException and
    /// fails the case.
    /// </summary>
    private static object? Load(FileResourceLoader loader, Type type, string name) =>
        typeof(FileResourceLoader).GetMethod(nameof(FileResourceLoader.Load))!.MakeGenericMethod(type).Invoke(loader, [name]);

    // A number written as "NaN" reads, so the comparison must be able to write one.
    private static readonly JsonSerializerOptions Compare = new(FileResourceLoader.JsonOptions)
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Compare is a copy of the loader's options, so its different number handling does not leak
    /// into loading. Without it, writing the infinities that some rows may produce would throw. A
    /// null value becomes the text "null".
    /// </summary>
    private static string Json(object? value, Type type) => JsonSerializer.Serialize(value, type, Compare);
}

/*
 * Loads each listed settings record twice from the shipped assets, once with
 * SettingsJsonContext.Default and once by reflection, and compares the results. Records supplies
 * the type and resource name, Load calls the generic loader for a type known only at run time, and
 * Json turns both results into text. The harness world must be current before either load.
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

/// <summary>The readers written at build time read every shipped record exactly as reflection does.</summary>
public class SettingsJsonContextTests
{
    /// <summary>
    /// A name is a path under the settings folder without its extension, and the type must be the
    /// one stored there. UITheme has two rows because two files hold that type.
    /// </summary>
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(GamePlaySettings), "GamePlaySettings" },
        { typeof(TutorialShapes), "TutorialShapes" },
        { typeof(UIThemeSettings), "UIThemeSettings" },
        { typeof(UITheme), "UIThemes/Night" },
        { typeof(UITheme), "UIThemes/DefaultTheme" },
        { typeof(LocalizationSettings), "LocalizationSettings" },
        { typeof(AppSettings), "AppSettings" },
        { typeof(AdSettings), "AdSettings" },
        { typeof(SandboxAdsSettings), "AdNetworkSettings/SandboxAdsSettings" },
        { typeof(IAPProducts), "IAPProducts" },
        { typeof(SandboxStoreSettings), "SandboxStoreSettings" },
        { typeof(RemoteConfigSettings), "RemoteConfigSettings" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_the_same_with_the_generated_reader(Type type, string name)
    {
        // The theme catalogue names its themes by asset, read through the current world's resources.
        var h = new GameHarness();
        h.world.MakeCurrent();
        // Both loaders write to this one log, so the empty check below covers the two reads
        // together.
        var log = new ListLog();
        var assets = FileResourceLoader.LocateAssets();
        var generated = Load(new FileResourceLoader(assets, log, SettingsJsonContext.Default), type, name);
        var reflected = Load(new FileResourceLoader(assets, log), type, name);

        Assert.NotNull(generated);
        Assert.Empty(log.Lines);
        // Comparing serialized text compares contents, not references. A null from reflection
        // would become the text "null" and fail here.
        Assert.Equal(Json(reflected, type), Json(generated, type));
    }

    /// <summary>
    /// Load is generic, so the type argument is filled in by reflection. An exception inside it
    /// surfaces as a TargetInvocationException.
    /// </summary>
    private static object? Load(FileResourceLoader loader, Type type, string name) =>
        typeof(FileResourceLoader).GetMethod(nameof(FileResourceLoader.Load))!.MakeGenericMethod(type).Invoke(loader, [name]);

    private static string Json(object? value, Type type) => JsonSerializer.Serialize(value, type, FileResourceLoader.JsonOptions);
}

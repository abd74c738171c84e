using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Desktop.Tests.Art;

public sealed class ThemeArtTests : IDisposable
{
    private static readonly string Assets = FileResourceLoader.LocateAssets();
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    private static readonly string[] AllThemes = ["night", "contrast", "sunset", "candy"];

    // The resources as the game's start makes them.
    private FileResourceLoader Loader(string assets) => new(assets, log, SettingsJsonContext.Default, SettingsRecordReader.TryRead);

    private void Settings(string name, string json)
    {
        var file = Path.Combine(temp.path, "settings", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Theory]
    [InlineData("Contrast", "contrast")]
    [InlineData("Candy", "candy")]
    [InlineData("", "night")] // nothing stored yet: the default theme, as the game picks it
    [InlineData("Removed", "night")] // a theme that left the catalogue: the game falls back to the default
    public void A_themes_atlas_leaves_out_only_the_other_themes_cells_and_logos(string stored, string shown)
    {
        var themes = ThemeArt.Read(Loader(Assets), log);
        var selection = themes.For(stored);
        var catalog = new SpriteCatalog();
        catalog.LoadSvgFolder(Path.Combine(Assets, "art"), _ => { });
        var kept = catalog.All.Select(s => s.name).Where(selection.Holds).ToHashSet();

        Assert.Equal(shown, selection.Name);
        foreach (var theme in AllThemes)
        {
            // The theme screen shows every theme's sample at once: they all stay.
            Assert.Contains($"themes/{theme}", kept);
            Assert.Equal(theme == shown, kept.Contains($"themes/{theme}_logo"));
            Assert.Equal(theme == shown, kept.Contains($"cells/{theme}/b1"));
            Assert.Equal(theme == shown, kept.Contains($"cells/{theme}/empty"));
        }

        Assert.Contains("ui/logo", kept);
        Assert.Contains("ui/board_bg", kept);
        Assert.Equal(catalog.All.Count() - (3 * 9), kept.Count);
    }

    [Theory]
    [InlineData("{ not json", 1)]
    [InlineData("""{ "useUIThemes": false, "allThemeConfigs": [] }""", 0)]
    [InlineData("""{ "useUIThemes": true, "allThemeConfigs": [ { "isEnabled": true, "themeName": "X", "uiTheme": "UIThemes/Missing", "defaultStatus": 1 } ] }""", 0)]
    [InlineData("""{ "allThemeConfigs": [ null, { "themeName": "X", "uiTheme": "UIThemes/Broken", "defaultStatus": 1 } ] }""", 0)]
    public void A_catalogue_that_cannot_be_read_or_has_themes_off_packs_all_the_art(string settings, int lines)
    {
        Settings("UIThemeSettings", settings);
        Settings("UIThemes/Broken", "{ \"spriteTags\": [ { \"tagSprite\": 4 } ] }");

        var selection = ThemeArt.Read(Loader(temp.path), log).For("X");

        Assert.Same(AtlasSelection.All, selection);
        Assert.Equal(lines, log.Lines.Count(l => l.StartsWith("Art atlas: the theme catalogue could not be read", StringComparison.Ordinal)));
    }

    // A catalogue of five themes, each with cells of its own: A is switched off, B's file is broken, C is
    // paid, D and E are free. (stored theme, the catalogue's default rank, the theme whose art is packed)
    [Theory]
    [InlineData("", 0, "d")] // the first start: the first free theme the game can show
    [InlineData("", 1, "e")]
    [InlineData("", 2, "")] // no such free theme: the game shows none, and all the art is packed
    [InlineData("C", 0, "c")]
    [InlineData("A", 1, "a")] // switched off, but the game still shows it when it is the stored one
    [InlineData("B", 1, "e")] // no art of its own: the default's
    public void The_theme_packed_is_the_one_the_game_shows(string stored, int defaultRank, string packed)
    {
        var entries = new[] { ("A", false, 1), ("B", true, 1), ("C", true, 0), ("D", true, 1), ("E", true, 1) }.Select(e =>
            $$"""{ "isEnabled": {{(e.Item2 ? "true" : "false")}}, "themeName": "{{e.Item1}}", "uiTheme": "UIThemes/{{e.Item1}}", "defaultStatus": {{e.Item3}} }""");
        Settings("UIThemeSettings", $$"""{ "defaultTheme": {{defaultRank}}, "allThemeConfigs": [ null, {{string.Join(", ", entries)}} ] }""");
        foreach (var name in new[] { "A", "C", "D", "E" })
        {
            Settings("UIThemes/" + name, $$"""{ "spriteTags": [ { "tagName": "b1", "tagSprite": "cells/{{name}}" }, { "tagName": "bg", "tagSprite": "ui/shared" } ] }""");
        }

        Settings("UIThemes/B", "{ broken");

        var selection = ThemeArt.Read(Loader(temp.path), log).For(stored);

        Assert.Equal(packed, selection.Name);
        Assert.True(selection.Holds("ui/shared"));
        foreach (var name in new[] { "A", "C", "D", "E" })
        {
            Assert.Equal(packed.Length == 0 || packed == name.ToLowerInvariant(), selection.Holds("cells/" + name));
        }
    }

    [Fact]
    public void The_records_read_for_the_art_are_the_ones_the_game_gets_its_themes_from()
    {
        var loader = Loader(Assets);

        // On a thread of its own, as at the start: no world is current there.
        var reading = new Thread(() => ThemeArt.Read(loader, log));
        reading.Start();
        reading.Join();

        var catalogue = loader.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE)!;
        Assert.NotEmpty(catalogue.allThemeConfigs);
        foreach (var config in catalogue.allThemeConfigs)
        {
            Assert.NotNull(config.uiTheme);
            Assert.Same(loader.Load<UITheme>(config.uiThemeAsset), config.uiTheme);
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Each_selection_has_its_own_cache_and_packs_only_its_sprites()
    {
        var art = temp.File("art");
        Directory.CreateDirectory(Path.Combine(art, "cells"));
        foreach (var name in new[] { "shared", "cells/a", "cells/b" })
        {
            File.WriteAllText(Path.Combine(art, name + ".svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><rect width="20" height="20" fill="#FF0000"/></svg>""");
        }

        var themes = new ThemeArt(new() { ["A"] = ["cells/a"], ["B"] = ["cells/b"] }, "A");
        var cache = temp.File("cache");
        var a = SvgAtlasBuilder.Build(art, 1f, cache, log, selection: themes.For("A"));
        var b = SvgAtlasBuilder.Build(art, 1f, cache, log, selection: themes.For("B"));

        Assert.Equal(["<white>", "cells/a", "shared"], a.Regions.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["<white>", "cells/b", "shared"], b.Regions.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("b", b.Selection.Name);
        Assert.True(File.Exists(AtlasCache.PixelFile(cache, 1f, "a")) && File.Exists(AtlasCache.PixelFile(cache, 1f, "b")));

        // Warm, each theme reads its own file back; the whole folder is a third, apart from both.
        Assert.True(SvgAtlasBuilder.Build(art, 1f, cache, log, selection: themes.For("A")).FromCache);
        var all = SvgAtlasBuilder.Build(art, 1f, cache, log);
        Assert.False(all.FromCache);
        Assert.Equal(4, all.Regions.Count);
        Assert.True(SvgAtlasBuilder.Build(art, 1f, cache, log, selection: themes.For("B")).FromCache);
    }

    [Fact]
    public void Temporary_files_a_closed_run_left_behind_are_removed_at_the_next_write()
    {
        var cache = temp.File("cache");
        Directory.CreateDirectory(cache);
        var left = Path.Combine(cache, "atlas-0.5-night.rgba.tmp");
        File.WriteAllBytes(left, new byte[16]);
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddHours(-1));

        var atlas = new AtlasImage(1, 1, new byte[4], new() { [AtlasImage.WhiteRegion] = new AtlasRegion(0, 0, 1, 1, 1, 1) }, 0.5f, fromCache: false);
        AtlasCache.Save(cache, 0.5f, "key", atlas, log, freeSpace: _ => long.MaxValue, selection: "sunset");

        Assert.False(File.Exists(left));
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
        Assert.True(AtlasCache.TryLoad(cache, 0.5f, "key", out _, "sunset"));
    }

    public void Dispose() => temp.Dispose();
}

using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Art;

public sealed class ThemeArtTests : IDisposable
{
    private static readonly string Assets = FileResourceLoader.LocateAssets();
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    private static readonly string[] AllThemes = ["night", "contrast", "sunset", "candy"];

    [Theory]
    [InlineData("Contrast", "contrast")]
    [InlineData("Candy", "candy")]
    [InlineData("", "night")] // nothing stored yet: the default theme, as the game picks it
    [InlineData("Removed", "night")] // a theme that left the catalogue: the game falls back to the default
    public void A_themes_atlas_leaves_out_only_the_other_themes_cells_and_logos(string stored, string shown)
    {
        var themes = ThemeArt.Read(Path.Combine(Assets, "settings"), log);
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
    [InlineData("{ not json")]
    [InlineData("""{ "useUIThemes": false, "allThemeConfigs": [] }""")]
    [InlineData("""{ "useUIThemes": true, "allThemeConfigs": [ { "isEnabled": true, "themeName": "X", "uiTheme": "UIThemes/Missing", "defaultStatus": 1 } ] }""")]
    public void A_catalogue_that_cannot_be_read_or_has_themes_off_packs_all_the_art(string settings)
    {
        File.WriteAllText(temp.File("UIThemeSettings.json"), settings);

        var selection = ThemeArt.Read(temp.path, log).For("X");

        Assert.Same(AtlasSelection.All, selection);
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

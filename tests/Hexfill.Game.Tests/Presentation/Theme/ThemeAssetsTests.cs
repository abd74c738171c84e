/*
 * Checks the shipped theme assets for gaps that would otherwise show up only as missing art or
 * wrong colours during play. The first test compares the themes with one another and with the tags
 * listed here, and looks up every sprite they name. The second checks how the catalogue is split
 * between free and sold themes. The third builds the real game scene, collects the tags its
 * components ask for, adds those of the piece catalogues, and looks for them in each catalogue
 * theme. Collect, Names and Missing turn tags into ordinal sets, so case matters throughout.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Theme;

public class ThemeAssetsTests
{
    // Named by the code itself; every theme must answer them.
    private static readonly string[] RequiredColorTags = ["GPBG", "PopUpText", "PopUpButton", "UnlockThemeButton", "PopUpTitle", "DCReward", "DCCollectBorder"];
    /// <summary>
    /// Themes must define exactly these sprite tags, no more and no fewer, whereas the colour list
    /// above is a minimum. A new sprite tag therefore has to be added here and to every theme.
    /// </summary>
    private static readonly string[] RequiredSpriteTags = ["b1", "b2", "b3", "b4", "b5", "b6", "empty", "bomb", "logo"];

    [Fact]
    public void Every_shipped_theme_defines_the_same_tags_and_every_sprite_it_names_exists()
    {
        var h = new GameHarness();
        var settings = h.resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE);
        Assert.NotNull(settings);
        Assert.True(settings.useUIThemes);

        var themes = new List<(string name, UITheme? theme)>();
        foreach (var config in settings.allThemeConfigs)
        {
            themes.Add((config.themeName, config.uiTheme));
            Assert.NotNull(h.world.services.sprites.Get(config.demoSprite));
        }

        // The fallback theme is loaded from its own resource and is not read from the catalogue,
        // so it is added by hand to pass the same checks.
        themes.Add(("fallback", h.resources.Load<UITheme>(ThemeManager.DEFAULT_THEME_RESOURCE)));
        // At least four catalogue themes plus the fallback; this keeps the loop below from passing
        // on a nearly empty list.
        Assert.True(themes.Count >= 5);

        // The first theme serves as the reference. It is checked against the required colours, and
        // the others must then have the same names, so they meet the requirement too.
        var colourNames = Names(themes[0].theme!.colorTags, t => t.tagName);
        Assert.Superset(new SortedSet<string>(RequiredColorTags), colourNames);
        foreach (var (name, theme) in themes)
        {
            Assert.True(theme is not null, $"{name} has no theme asset");
            Assert.Equal(colourNames, Names(theme.colorTags, t => t.tagName));
            Assert.Equal(new SortedSet<string>(RequiredSpriteTags), Names(theme.spriteTags, t => t.tagName));
            foreach (var tag in theme.spriteTags)
            {
                Assert.True(h.world.services.sprites.Get(tag.tagSprite) is not null, $"{name}: {tag.tagName} names missing art {tag.tagSprite}");
            }
        }
    }

    [Fact]
    public void The_catalogue_has_two_free_themes_and_two_sold_for_gems_each_with_its_own_cells()
    {
        var h = new GameHarness();
        var configs = h.resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE)!.allThemeConfigs;

        // A defaultStatus of 1 marks a theme that is unlocked from the start. The sold ones need
        // another status and a price above zero, so an unusable or unpriced entry lowers a count
        // and fails the test.
        Assert.Equal(2, Array.FindAll(configs, c => ThemeManager.IsUsable(c) && c.defaultStatus == 1).Length);
        Assert.Equal(2, Array.FindAll(configs, c => ThemeManager.IsUsable(c) && c.defaultStatus != 1 && c.unlockCost > 0).Length);
        var cellArt = new HashSet<string>();
        foreach (var config in configs)
        {
            cellArt.Add(Array.Find(config.uiTheme!.spriteTags, t => t.tagName == "b1")!.tagSprite);
        }

        // The b1 sprite stands for a theme's whole cell set. Two themes sharing it would leave the
        // set smaller than the number of configs.
        Assert.Equal(configs.Length, cellArt.Count);
    }

    [Fact]
    public void Every_tag_named_in_the_built_scene_and_the_piece_catalogues_is_defined_by_every_theme()
    {
        var h = new GameHarness();
        GameScene.Build(h.world);
        // Lets the scene run for half a second before the scan, so that objects created in its
        // first frames are included.
        h.Advance(0.5f);

        var colourTags = new SortedSet<string>(StringComparer.Ordinal);
        var spriteTags = new SortedSet<string>(StringComparer.Ordinal);
        Collect<ImageColorTag>(h, colourTags);
        Collect<TextColorTag>(h, colourTags);
        Collect<TextMeshColorTag>(h, colourTags);
        Collect<SpriteRendererColorTag>(h, colourTags);
        Collect<ImageSpriteTag>(h, spriteTags);
        Collect<SpriteRendererSpriteTag>(h, spriteTags);
        // Without this, a scan that found no components would leave nothing to miss and the test
        // would pass.
        Assert.NotEmpty(colourTags);

        var gameplay = h.resources.Load<GamePlaySettings>("GamePlaySettings")!;
        // Pieces name their sprite in the settings rather than through a tag component in the
        // scene, so both shape lists are added by hand.
        foreach (var entry in gameplay.standardBlockShapesInfo)
        {
            spriteTags.Add(entry.blockSpriteTag);
        }

        foreach (var entry in gameplay.advancedBlockShapesInfo)
        {
            spriteTags.Add(entry.blockSpriteTag);
        }

        foreach (var config in h.resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE)!.allThemeConfigs)
        {
            var theme = config.uiTheme!;
            Assert.Empty(Missing(colourTags, Names(theme.colorTags, t => t.tagName)));
            Assert.Empty(Missing(spriteTags, Names(theme.spriteTags, t => t.tagName)));
        }
    }

    /// <summary>
    /// Walks every root object with inactive children included, because most screens are hidden at
    /// the start and their tags must be defined as well. A component with an empty tag asks for
    /// nothing and is left out.
    /// </summary>
    private static void Collect<T>(GameHarness h, SortedSet<string> into)
        where T : Component, IThemeRepaint
    {
        var found = new List<T>();
        foreach (var root in h.world.rootObjects)
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var tag in found)
            {
                if (tag.themeTag.Length > 0)
                {
                    into.Add(tag.themeTag);
                }
            }
        }
    }

    /// <summary>
    /// Returns the absent names instead of a yes or no, so a failing Assert.Empty shows which tags
    /// a theme lacks. Tags the theme defines beyond those wanted are ignored.
    /// </summary>
    private static List<string> Missing(SortedSet<string> wanted, SortedSet<string> defined)
    {
        var missing = new List<string>();
        foreach (var tag in wanted)
        {
            if (!defined.Contains(tag))
            {
                missing.Add(tag);
            }
        }

        return missing;
    }

    /// <summary>
    /// Also fails on a repeated tag: Add returns false for a second "b1", which a plain set would
    /// quietly hide.
    /// </summary>
    private static SortedSet<string> Names<T>(T[] tags, Func<T, string> name)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in tags)
        {
            Assert.True(set.Add(name(t)), $"tag {name(t)} is defined twice");
        }

        return set;
    }
}

/*
 * Tests how the theme manager chooses its theme at start, keeps the choice in the store, and
 * answers look-ups of colours and sprites. Most tests create a harness, prepare the store or a
 * small catalogue, and then wake a manager through ManagerWith, because the choice is made as the
 * manager wakes. One test uses the shipped catalogue and a second harness on the same store to
 * play through a restart. The manager is a static Instance that a new harness replaces, so a
 * reference taken earlier belongs to the earlier game.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Tests.Harness;
using static Hexfill.Game.Tests.Presentation.Theme.ThemeFixtures;

namespace Hexfill.Game.Tests.Presentation.Theme;

public class ThemeManagerTests
{
    // Catalogue A (free), B (paid), C (free), D (free but disabled), and an entry the file wrote as null.
    private static UIThemeSettings Catalogue(int defaultTheme)
    {
        // Only usable free entries count towards defaultTheme: null is passed over, A is 0, B is
        // paid, C is 1 and D is disabled. Index 1 therefore gives C although C is fourth in the
        // array, and index 2 finds nothing.
        var disabled = Config("D", free: true);
        disabled.isEnabled = false;
        return new UIThemeSettings { defaultTheme = defaultTheme, allThemeConfigs = [null!, Config("A", true), Config("B", false), Config("C", true), disabled] };
    }

    [Theory]
    [InlineData(0, null, "A")]
    [InlineData(1, null, "C")] // the second free entry; the paid one does not count
    [InlineData(2, null, "")] // no third usable free entry: no theme
    [InlineData(1, "B", "B")] // a stored choice wins over the default
    [InlineData(0, "Gone", "A")] // a stored theme that left the catalogue falls back to the default
    public void Start_picks_the_stored_or_the_default_theme_and_stores_it(int defaultTheme, string? stored, string expected)
    {
        // The stored name must be in place before ManagerWith runs below, since the manager reads
        // it while waking.
        var h = new GameHarness();
        if (stored is not null)
        {
            h.store.SetString(StoredKeys.CurrentThemeName, stored);
        }

        var initialised = new List<string>();
        void OnInit(string name) => initialised.Add(name);
        // The handler is attached before the manager wakes, or the announcement would be missed.
        // The event is static and outlives the test, so the finally block must detach the handler
        // even when an assertion fails.
        ThemeManager.OnThemeInitializedEvent += OnInit;
        try
        {
            var manager = ManagerWith(h, Catalogue(defaultTheme));

            Assert.True(manager.hasInitialised);
            Assert.True(manager.UIThemeEnabled);
            Assert.Equal(expected, manager.GetCurrentThemeName());
            Assert.Equal(expected.Length > 0, manager.GetCurrentTheme() is not null);
            // The manager lets go of the catalogue once it has started, so later code cannot read
            // it from there.
            Assert.Null(manager.uiThemeSettings);
            // The event is raised even when no theme was found, with an empty name.
            Assert.Contains(expected, initialised);
            if (expected.Length > 0)
            {
                // For the stored name "Gone" this shows that the fallback "A" overwrites it, so
                // the store does not keep a theme that no longer exists.
                Assert.Equal(expected, h.store.GetString(StoredKeys.CurrentThemeName, ""));
            }
            else
            {
                // With no theme to choose, the key is left unwritten instead of being stored as an
                // empty name.
                Assert.False(h.store.HasKey(StoredKeys.CurrentThemeName));
            }
        }
        finally
        {
            ThemeManager.OnThemeInitializedEvent -= OnInit;
        }
    }

    [Fact]
    public void The_shipped_catalogue_starts_on_Night_and_a_chosen_theme_survives_a_restart()
    {
        var first = new GameHarness();
        var manager = ThemeManager.Instance;
        Assert.Equal("Night", manager.GetCurrentThemeName());
        Assert.Equal("cells/night/b1", manager.GetBlockSpriteWithTag("b1")?.name);

        var settings = first.resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE)!;
        var contrast = Array.Find(settings.allThemeConfigs, c => c.themeName == "Contrast")!;
        // SetTheme does two things the test relies on: the sprites change at once, and the name is
        // stored for the next start.
        manager.SetTheme(contrast);
        Assert.Equal("cells/contrast/b1", manager.GetBlockSpriteWithTag("b1")?.name);

        // A second harness on the first one's store acts as a restart: the saved data carries
        // over, while the manager is a new object.
        var second = new GameHarness(new HarnessOptions { store = first.store });
        var again = ThemeManager.Instance;
        Assert.NotSame(manager, again);
        Assert.Equal("Contrast", again.GetCurrentThemeName());
        // The colour is compared as well as the name, so the restarted manager must have loaded
        // Contrast's contents.
        Assert.Equal(contrast.uiTheme!.colorTags[0].tagColor, again.GetThemeColorWithTag(contrast.uiTheme.colorTags[0].tagName));
        _ = second;
    }

    [Fact]
    public void Look_ups_take_the_first_entry_of_a_tag_and_answer_white_or_nothing_for_a_missing_one()
    {
        var theme = new UITheme
        {
            colorTags =
            [
                new ColorThemeTag { tagName = "Panel", tagColor = Color.FromHtml("#112233") },
                new ColorThemeTag { tagName = "Panel", tagColor = Color.FromHtml("#445566") },
            ],
            spriteTags = [new SpriteThemeTag { tagName = "b1", tagSprite = "cells/sunset/b1" }],
        };
        // Config supplies a free, usable entry; its ready-made theme is then replaced by the one
        // with the doubled tag.
        var h = new GameHarness();
        var config = Config("X", true);
        config.uiTheme = theme;
        var manager = ManagerWith(h, new UIThemeSettings { allThemeConfigs = [config] });

        Assert.Equal(Color.FromHtml("#112233"), manager.GetThemeColorWithTag("Panel"));
        Assert.Equal(Color.white, manager.GetThemeColorWithTag("panel")); // ordinal: case matters
        Assert.Equal("cells/sunset/b1", manager.GetThemeSpriteWithTag("b1")?.name);
        Assert.Null(manager.GetBlockSpriteWithTag("b7"));
    }

    [Fact]
    public void With_themes_off_cells_still_get_sprites_from_the_fallback_theme_but_extensions_do_nothing()
    {
        var h = new GameHarness();
        var settings = Catalogue(0);
        settings.useUIThemes = false;
        var manager = ManagerWith(h, settings);

        Assert.False(manager.UIThemeEnabled);
        // With themes off the manager never reports itself as initialised, yet block sprites can
        // still be looked up, as the next check shows.
        Assert.False(manager.hasInitialised);
        Assert.Equal("cells/night/empty", manager.GetBlockSpriteWithTag("empty")?.name);

        var image = new GameObject("Img", h.world).AddComponent<Image>();
        // Red differs from the catalogue's "Panel" colour, #102030, and the image starts without a
        // sprite, so either extension would leave a visible change if it acted.
        image.color = Color.red;
        image.SetColorWithThemeId("Panel");
        image.SetSpriteWithThemeId("empty");
        Assert.Equal(Color.red, image.color);
        Assert.Null(image.sprite);
    }
}

/*
 * Checks that a theme switch made through ThemeManager.SetTheme reaches objects that already
 * exist. The first test works on a manager built from two small themes and follows the tag
 * components, which paint when a tag is added, repaint on a change, and catch up when a hidden
 * object is shown again. The second uses the harness's own manager and settings and follows board
 * cells, whose sprites come from the Block and its tags. Both compare sprite names or colours
 * before and after the switch, so the starting theme must differ from the target in each value
 * checked.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Tests.Harness;
using static Hexfill.Game.Tests.Presentation.Theme.ThemeFixtures;

namespace Hexfill.Game.Tests.Presentation.Theme;

public class ThemeTagTests
{
    /// <summary>
    /// Both themes give the same tags different values, so a missed repaint shows up as the old
    /// value. The first entry of allThemeConfigs is the one in use at the start, and the caller
    /// gets the second to switch to. The harness has to exist before the manager, which is built on
    /// it.
    /// </summary>
    private static (GameHarness h, ThemeManager manager, ThemeConfig other) TwoThemes()
    {
        var h = new GameHarness();
        var first = Config("First", true);
        first.uiTheme = MakeTheme("#101010", "cells/night/empty");
        var other = Config("Other", true);
        other.uiTheme = MakeTheme("#F0E0D0", "cells/candy/empty");
        return (h, ManagerWith(h, new UIThemeSettings { allThemeConfigs = [first, other] }), other);
    }

    [Fact]
    public void Tag_components_paint_when_made_and_repaint_on_a_change_or_when_shown_again()
    {
        var (h, manager, other) = TwoThemes();
        var canvas = h.CreateCanvas();
        var shown = new GameObject("Shown", h.world, canvas.transform);
        var image = shown.AddComponent<Image>();
        image.AddColorTag("Panel");
        var sprite = new GameObject("Sprite", h.world, canvas.transform).AddComponent<SpriteRenderer>();
        sprite.AddSpriteTag("empty");
        sprite.AddColorTag("Panel");
        var text = new GameObject("Text", h.world, canvas.transform).AddComponent<Text>();
        text.AddColorTag("Panel");
        var cellImage = new GameObject("Cell", h.world, canvas.transform).AddComponent<Image>();
        cellImage.AddSpriteTag("empty");
        var hidden = new GameObject("Hidden", h.world, canvas.transform);
        var hiddenImage = hidden.AddComponent<Image>();
        hiddenImage.AddColorTag("Panel");
        // Hidden after its tag has painted it, so it goes into the switch holding #101010 and can
        // be seen to miss the change.
        hidden.SetActive(false);
        var untagged = new GameObject("Untagged", h.world, canvas.transform).AddComponent<Image>();
        untagged.color = Color.red;
        untagged.AddComponent<ImageColorTag>(); // no tag yet: keeps its authored colour

        Assert.Equal(Color.FromHtml("#101010"), image.color);
        Assert.Equal("cells/night/empty", cellImage.sprite?.name);

        manager.SetTheme(other);
        var now = Color.FromHtml("#F0E0D0");
        Assert.Equal(now, image.color);
        Assert.Equal(now, sprite.color);
        Assert.Equal("cells/candy/empty", sprite.sprite?.name);
        Assert.Equal(now, text.color);
        Assert.Equal("cells/candy/empty", cellImage.sprite?.name);
        Assert.Equal(Color.FromHtml("#101010"), hiddenImage.color); // not listening while hidden
        Assert.Equal(Color.red, untagged.color);

        // Showing the object is enough to bring it up to date: no second SetTheme call is made,
        // and the colour goes from #101010 to #F0E0D0.
        hidden.SetActive(true);
        Assert.Equal(now, hiddenImage.color);
        // SetTheme also stores the theme's name, here "Other", under the current theme key.
        Assert.Equal("Other", h.store.GetString(StoredKeys.CurrentThemeName, ""));
    }

    [Fact]
    public void A_theme_change_repaints_the_board_cells_empty_and_occupied()
    {
        var h = new GameHarness();
        var manager = ThemeManager.Instance;
        var canvas = h.CreateCanvas();
        // Builds a cell in two layers: the background Image on the cell's own object, showing the
        // "empty" sprite, and a child Image that shows the piece. The background sprite is set
        // before the Block is added, and both tags start as "empty", which marks the cell as free.
        Block Cell(string name)
        {
            var go = new GameObject(name, h.world, canvas.transform);
            go.AddComponent<Image>().sprite = manager.GetBlockSpriteWithTag("empty");
            var block = go.AddComponent<Block>();
            block.defaultSpriteTag = "empty";
            block.assignedSpriteTag = "empty";
            var content = new GameObject("Content", h.world, go.transform);
            block.blockImage = content.AddComponent<Image>();
            content.transform.sizeDelta = new Vector2(100, 115);
            return block;
        }

        var free = Cell("block-00");
        var taken = Cell("block-01");
        // Occupying one cell makes its piece layer show "b3" in the starting theme, so the switch
        // has to change two layers here and one in the free cell.
        taken.PlaceBlock("b3");
        Assert.Equal("cells/night/b3", taken.blockImage!.sprite?.name);

        var settings = h.resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE)!;
        manager.SetTheme(Array.Find(settings.allThemeConfigs, c => c.themeName == "Sunset")!);

        Assert.Equal("cells/sunset/empty", free.backgroundImage!.sprite?.name);
        Assert.Equal("cells/sunset/empty", taken.backgroundImage!.sprite?.name);
        Assert.Equal("cells/sunset/b3", taken.blockImage.sprite?.name);
        // The block's remembered sprite must follow the theme too, not just the image on screen;
        // otherwise it would still refer to cells/night/b3.
        Assert.Equal("cells/sunset/b3", taken.defaultSprite?.name);
        // Passes if the piece layer is inactive or has no sprite: repainting must not make a piece
        // appear in a free cell.
        Assert.False(free.blockImage!.gameObject.activeSelf && free.blockImage.sprite is not null);
    }
}

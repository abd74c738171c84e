using Hexfill.Engine;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Theme;

/// <summary>Small hand-made catalogues, and a theme manager woken with one of them.</summary>
internal static class ThemeFixtures
{
    public static UITheme MakeTheme(string panelHex, string emptySprite = "cells/night/empty") => new()
    {
        colorTags = [new ColorThemeTag { tagName = "Panel", tagColor = Color.FromHtml(panelHex) }],
        spriteTags = [new SpriteThemeTag { tagName = "empty", tagSprite = emptySprite }],
    };

    public static ThemeConfig Config(string name, bool free, int cost = 100) => new()
    {
        themeName = name,
        uiTheme = MakeTheme("#102030"),
        defaultStatus = free ? 1 : 0,
        unlockCost = cost,
    };

    /// <summary>Wakes the scene's theme manager with <paramref name="settings"/> instead of the shipped catalogue.</summary>
    public static ThemeManager ManagerWith(GameHarness h, UIThemeSettings settings)
    {
        var go = new GameObject("Themes", h.world);
        go.SetActive(false);
        var manager = go.AddComponent<ThemeManager>();
        manager.uiThemeSettings = settings;
        go.SetActive(true);
        Assert.Same(manager, ThemeManager.Instance);
        return manager;
    }
}

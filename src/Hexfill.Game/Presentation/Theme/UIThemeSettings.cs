namespace Hexfill.Game.Presentation.Theme;

/// <summary>The theme catalogue, loaded from the resource "UIThemeSettings".</summary>
public sealed class UIThemeSettings
{
    public bool useUIThemes = true;

    /// <summary>Index of the default theme among the free, usable entries.</summary>
    public int defaultTheme;

    /// <summary>In display order.</summary>
    public ThemeConfig[] allThemeConfigs = [];
}

using System.Text.Json.Serialization;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>One entry of the theme catalogue.</summary>
public sealed class ThemeConfig
{
    public bool isEnabled = true;

    /// <summary>The theme's key: shown as its title and used in stored keys.</summary>
    public string themeName = "";

    /// <summary>The localisation tag of the name the player reads; the key stands in without one.</summary>
    public string titleTag = "";

    /// <summary>Name of the sprite shown on the selection screen.</summary>
    public string demoSprite = "";

    /// <summary>Written in the catalogue as the theme asset's resource name (or inline).</summary>
    [JsonConverter(typeof(UIThemeAssetConverter))]
    public UITheme? uiTheme;

    /// <summary>1 means unlocked without payment.</summary>
    public int defaultStatus;

    public int unlockCost;
}

using System.Text.Json.Serialization;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>One entry of the theme catalogue.</summary>
public sealed class ThemeConfig
{
    private UITheme? theme;

    public bool isEnabled = true;

    /// <summary>The theme's key: shown as its title and used in stored keys.</summary>
    public string themeName = "";

    /// <summary>The localisation tag of the name the player reads; the key stands in without one.</summary>
    public string titleTag = "";

    /// <summary>Name of the sprite shown on the selection screen.</summary>
    public string demoSprite = "";

    /// <summary>
    /// Written in the catalogue as the theme asset's resource name (or inline). A theme named by its asset
    /// is read when first asked for, through the current world's resources: the catalogue itself can be
    /// read before there is a world (the start reads it to know each theme's art).
    /// </summary>
    [JsonConverter(typeof(UIThemeAssetConverter))]
    public UITheme? uiTheme
    {
        get => theme ?? (uiThemeAsset.Length > 0 && World.TryGetCurrent(out var world) ? ThemeFrom(world.services.resources) : null);
        set => theme = value;
    }

    /// <summary>The resource name of the theme asset the catalogue names ("UIThemes/Night"); empty for a theme written inline.</summary>
    [JsonIgnore]
    public string uiThemeAsset = "";

    /// <summary>1 means unlocked without payment.</summary>
    public int defaultStatus;

    public int unlockCost;

    /// <summary>
    /// The theme, read through <paramref name="resources"/> when the catalogue names its asset and it was
    /// not read yet; null when that asset is missing or broken (the loader says so once).
    /// </summary>
    public UITheme? ThemeFrom(IResourceLoader resources) =>
        theme ??= uiThemeAsset.Length > 0 ? resources.Load<UITheme>(uiThemeAsset) : null;
}

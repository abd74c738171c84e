using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Desktop.Art;

/// <summary>
/// Which sprites follow the theme, read from the theme catalogue in the settings folder: a theme's cells
/// and logo are only in the atlas while that theme is the one shown. What the theme screen shows of every
/// theme at once (the samples) belongs to no theme and stays. When the catalogue cannot be read, or themes
/// are off, every atlas holds the whole art folder.
/// </summary>
public sealed class ThemeArt
{
    private readonly Dictionary<string, HashSet<string>> spritesByTheme;
    private readonly string defaultTheme;

    internal ThemeArt(Dictionary<string, HashSet<string>> spritesByTheme, string defaultTheme)
    {
        this.spritesByTheme = spritesByTheme;
        this.defaultTheme = defaultTheme;
    }

    /// <summary>No theme owns any sprite: every selection is the whole art folder.</summary>
    public static ThemeArt None { get; } = new([], "");

    /// <summary>The theme shown for a stored theme name: that one when the catalogue has it, else the default one.</summary>
    public string Resolve(string storedTheme) =>
        spritesByTheme.ContainsKey(storedTheme) ? storedTheme : defaultTheme;

    /// <summary>The art for a theme: every sprite but those only other themes name.</summary>
    public AtlasSelection For(string storedTheme)
    {
        var theme = Resolve(storedTheme);
        if (theme.Length == 0)
        {
            return AtlasSelection.All;
        }

        var own = spritesByTheme[theme];
        var leftOut = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, sprites) in spritesByTheme)
        {
            if (name != theme)
            {
                leftOut.UnionWith(sprites.Where(s => !own.Contains(s)));
            }
        }

        return new AtlasSelection(CacheName(theme), leftOut);
    }

    // The name goes into a file name: letters and digits only, in lower case.
    private static string CacheName(string theme) =>
        string.Concat(theme.Where(char.IsAsciiLetterOrDigit)).ToLowerInvariant() is { Length: > 0 } name ? name : "theme";

    /// <summary>
    /// Reads the catalogue ("UIThemeSettings" and each theme it names) through the game's resources, which
    /// keep the records for the game; never throws. The default theme is the one the game picks on a first start.
    /// </summary>
    public static ThemeArt Read(IResourceLoader resources, ILog log)
    {
        var settings = resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE);
        if (settings is null)
        {
            // The loader has said why.
            log.Log("Art atlas: the theme catalogue could not be read; every theme's art is packed");
            return None;
        }

        var configs = settings.allThemeConfigs ?? [];
        if (!settings.useUIThemes)
        {
            return None;
        }

        var themes = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var config in configs)
        {
            // The game shows a stored theme by the first entry of that name. A theme whose file is missing
            // or broken is left out of the catalogue: its art stays in every atlas.
            if (config?.ThemeFrom(resources) is not { } theme || string.IsNullOrEmpty(config.themeName) || themes.ContainsKey(config.themeName))
            {
                continue;
            }

            var sprites = new HashSet<string>(StringComparer.Ordinal);
            foreach (var tag in theme.spriteTags ?? [])
            {
                if (!string.IsNullOrEmpty(tag?.tagSprite))
                {
                    sprites.Add(tag.tagSprite);
                }
            }

            themes[config.themeName] = sprites;
        }

        var defaultTheme = ThemeManager.GetDefaultTheme(configs, settings.defaultTheme)?.themeName ?? "";
        return themes.Count == 0 || defaultTheme.Length == 0 ? None : new ThemeArt(themes, defaultTheme);
    }
}

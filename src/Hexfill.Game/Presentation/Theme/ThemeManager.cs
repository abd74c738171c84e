using System.Diagnostics.CodeAnalysis;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// The current look. Screens and board pieces name a colour or sprite tag; the current theme answers.
/// The chosen theme is stored and restored at the next start.
/// </summary>
public sealed class ThemeManager : Singleton<ThemeManager>
{
    public const string THEME_SETTINGS_RESOURCE = "UIThemeSettings";
    public const string DEFAULT_THEME_RESOURCE = "UIThemes/DefaultTheme";

    public string currentThemeName = "";

    /// <summary>The catalogue; released once the manager has initialised.</summary>
    public UIThemeSettings? uiThemeSettings;

    public UITheme? currentUITheme;
    public bool hasInitialised;
    public bool UIThemeEnabled;

    public static event Action<string>? OnThemeInitializedEvent
    {
        add => PresentationEvents.Current.themeInitialized += value;
        remove => PresentationEvents.Current.themeInitialized -= value;
    }

    public static event Action<string>? OnThemeChangedEvent
    {
        add => PresentationEvents.Current.themeChanged += value;
        remove => PresentationEvents.Current.themeChanged -= value;
    }

    // Found only through Instance: the creation step replaces the registration.
    protected override void Awake()
    {
        uiThemeSettings ??= Resources.Load<UIThemeSettings>(THEME_SETTINGS_RESOURCE);
        if (uiThemeSettings is { useUIThemes: true })
        {
            UIThemeEnabled = true;
            Initialise();
        }
        else
        {
            // Themes off: the tag components keep their authored look, but cells and pieces still need sprites.
            currentUITheme = Resources.Load<UITheme>(DEFAULT_THEME_RESOURCE);
        }
    }

    public void Initialise()
    {
        if (hasInitialised)
        {
            return;
        }

        var settings = uiThemeSettings ?? Resources.Load<UIThemeSettings>(THEME_SETTINGS_RESOURCE);
        var configs = settings?.allThemeConfigs ?? [];
        if (PlayerPrefs.HasKey(StoredKeys.CurrentThemeName))
        {
            currentThemeName = PlayerPrefs.GetString(StoredKeys.CurrentThemeName);
        }
        else if (GetDefaultTheme(configs, settings?.defaultTheme ?? 0) is { } first)
        {
            currentThemeName = first.themeName;
            PlayerPrefs.SetString(StoredKeys.CurrentThemeName, currentThemeName);
        }

        var config = FindTheme(configs, currentThemeName);
        if (config is null && GetDefaultTheme(configs, settings?.defaultTheme ?? 0) is { } fallback)
        {
            // The stored theme left the catalogue: go back to the default rather than lose every colour.
            config = fallback;
            currentThemeName = fallback.themeName;
            PlayerPrefs.SetString(StoredKeys.CurrentThemeName, currentThemeName);
        }

        currentUITheme = config?.uiTheme;
        uiThemeSettings = null;
        hasInitialised = true;
        PresentationEvents.Of(world).themeInitialized?.Invoke(currentThemeName);
    }

    /// <summary>Applies and stores a theme. The caller has checked that it is unlocked.</summary>
    public void SetTheme(ThemeConfig themeSetting)
    {
        currentUITheme = themeSetting.uiTheme;
        currentThemeName = themeSetting.themeName;
        PlayerPrefs.SetString(StoredKeys.CurrentThemeName, currentThemeName);
        PresentationEvents.Of(world).themeChanged?.Invoke(currentThemeName);
        BoardThemeRepaint.Repaint(world);
    }

    public UITheme? GetCurrentTheme() => currentUITheme;

    public string GetCurrentThemeName() => currentThemeName;

    /// <summary>The current theme's colour for the tag; white when the theme lacks it.</summary>
    public Color GetThemeColorWithTag(string colorTag) => GetColor(currentUITheme, colorTag);

    public Sprite? GetThemeSpriteWithTag(string spriteTag) => GetSprite(currentUITheme, spriteTag);

    /// <summary>The sprite of a board cell or piece cell tag ("b1", "empty", ...).</summary>
    public Sprite? GetBlockSpriteWithTag(string spriteTag) => GetSprite(currentUITheme, spriteTag);

    /// <summary>The first colour of <paramref name="theme"/> named <paramref name="colorTag"/> (ordinal), else white.</summary>
    public static Color GetColor(UITheme? theme, string colorTag)
    {
        if (theme is not null)
        {
            foreach (var tag in theme.colorTags)
            {
                if (string.Equals(tag.tagName, colorTag, StringComparison.Ordinal))
                {
                    return tag.tagColor;
                }
            }
        }

        return Color.white;
    }

    public static Sprite? GetSprite(UITheme? theme, string spriteTag)
    {
        if (theme is not null)
        {
            foreach (var tag in theme.spriteTags)
            {
                if (string.Equals(tag.tagName, spriteTag, StringComparison.Ordinal))
                {
                    return Resources.LoadSprite(tag.tagSprite);
                }
            }
        }

        return null;
    }

    /// <summary>Whether a catalogue entry can be shown and applied at all (an entry written as null cannot).</summary>
    public static bool IsUsable([NotNullWhen(true)] ThemeConfig? config) => config is { isEnabled: true, themeName.Length: > 0, uiTheme: not null };

    /// <summary>
    /// The usable free entry whose rank among the usable free entries is <paramref name="defaultIndex"/>: the
    /// theme a first start shows. The start packs that theme's art before there is a game to ask.
    /// </summary>
    public static ThemeConfig? GetDefaultTheme(ThemeConfig?[] configs, int defaultIndex)
    {
        var rank = 0;
        foreach (var config in configs)
        {
            if (!IsUsable(config) || config.defaultStatus != 1)
            {
                continue;
            }

            if (rank == defaultIndex)
            {
                return config;
            }

            rank++;
        }

        return null;
    }

    private static ThemeConfig? FindTheme(ThemeConfig?[] configs, string themeName)
    {
        if (string.IsNullOrEmpty(themeName))
        {
            return null;
        }

        foreach (var config in configs)
        {
            if (config is not null && string.Equals(config.themeName, themeName, StringComparison.Ordinal))
            {
                return config;
            }
        }

        return null;
    }
}

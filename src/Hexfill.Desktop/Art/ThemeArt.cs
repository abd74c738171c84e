using System.Text.Json;
using Hexfill.Engine.Ports;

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

    /// <summary>Reads the catalogue (<c>UIThemeSettings.json</c> and each theme's file) under the settings folder; never throws.</summary>
    public static ThemeArt Read(string settingsFolder, ILog log)
    {
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(settingsFolder, "UIThemeSettings.json")), Options);
            var root = settings.RootElement;
            if (!root.TryGetProperty("useUIThemes", out var use) || use.ValueKind != JsonValueKind.True
                || !root.TryGetProperty("allThemeConfigs", out var configs) || configs.ValueKind != JsonValueKind.Array)
            {
                return None;
            }

            var defaultRank = root.TryGetProperty("defaultTheme", out var d) && d.TryGetInt32(out var rank) ? rank : 0;
            var themes = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            var defaultTheme = "";
            var freeRank = 0;
            foreach (var config in configs.EnumerateArray())
            {
                var name = Text(config, "themeName");
                var resource = Text(config, "uiTheme");
                if (config.ValueKind != JsonValueKind.Object || !config.TryGetProperty("isEnabled", out var on) || on.ValueKind != JsonValueKind.True
                    || name.Length == 0 || resource.Length == 0 || themes.ContainsKey(name)
                    || ReadSprites(Path.Combine(settingsFolder, resource + ".json")) is not { } sprites)
                {
                    continue;
                }

                themes[name] = sprites;

                // The default is the free theme of that rank, as the game picks it on a first start.
                if (config.TryGetProperty("defaultStatus", out var status) && status.TryGetInt32(out var free) && free == 1 && freeRank++ == defaultRank)
                {
                    defaultTheme = name;
                }
            }

            return themes.Count == 0 || defaultTheme.Length == 0 ? None : new ThemeArt(themes, defaultTheme);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            log.Log($"Art atlas: the theme catalogue could not be read ({e.Message}); every theme's art is packed");
            return None;
        }
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    // A theme whose file is missing or broken is left out of the catalogue: its art stays in every atlas.
    private static HashSet<string>? ReadSprites(string file)
    {
        try
        {
            return ReadTags(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static HashSet<string> ReadTags(string file)
    {
        using var theme = JsonDocument.Parse(File.ReadAllBytes(file), Options);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        if (theme.RootElement.ValueKind == JsonValueKind.Object && theme.RootElement.TryGetProperty("spriteTags", out var tags) && tags.ValueKind == JsonValueKind.Array)
        {
            foreach (var tag in tags.EnumerateArray())
            {
                if (Text(tag, "tagSprite") is { Length: > 0 } sprite)
                {
                    sprites.Add(sprite);
                }
            }
        }

        return sprites;
    }
}

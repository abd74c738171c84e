using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Paints a target from the current theme; does nothing while themes are switched off.</summary>
public static class ThemeManagerExtentions
{
    /// <summary>For images, interface texts and texts drawn in the scene alike.</summary>
    public static void SetColorWithThemeId(this Graphic target, string colorTag)
    {
        if (Enabled(out var manager))
        {
            target.color = manager.GetThemeColorWithTag(colorTag);
        }
    }

    public static void SetColorWithThemeId(this SpriteRenderer target, string colorTag)
    {
        if (Enabled(out var manager))
        {
            target.color = manager.GetThemeColorWithTag(colorTag);
        }
    }

    public static void SetSpriteWithThemeId(this Image target, string spriteTag)
    {
        if (Enabled(out var manager))
        {
            target.sprite = manager.GetThemeSpriteWithTag(spriteTag);
        }
    }

    public static void SetSpriteWithThemeId(this SpriteRenderer target, string spriteTag)
    {
        if (Enabled(out var manager))
        {
            target.sprite = manager.GetThemeSpriteWithTag(spriteTag);
        }
    }

    private static bool Enabled(out ThemeManager manager)
    {
        manager = ThemeManager.Instance;
        return manager.UIThemeEnabled;
    }
}

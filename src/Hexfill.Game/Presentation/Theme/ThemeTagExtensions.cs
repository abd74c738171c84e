/*
 * Attaches the tag component that matches the element's type and the kind of value, colour or
 * sprite. The public overloads only choose that type; Tag adds it, sets the tag and paints.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Puts a tag component on an element built in code and paints it at once.</summary>
public static class ThemeTagExtensions
{
    public static ImageColorTag AddColorTag(this Image image, string colorTag) => Tag<ImageColorTag>(image, colorTag);

    public static ImageSpriteTag AddSpriteTag(this Image image, string spriteTag) => Tag<ImageSpriteTag>(image, spriteTag);

    public static TextColorTag AddColorTag(this Text text, string colorTag) => Tag<TextColorTag>(text, colorTag);

    public static SpriteRendererColorTag AddColorTag(this SpriteRenderer renderer, string colorTag) => Tag<SpriteRendererColorTag>(renderer, colorTag);

    public static SpriteRendererSpriteTag AddSpriteTag(this SpriteRenderer renderer, string spriteTag) => Tag<SpriteRendererSpriteTag>(renderer, spriteTag);

    /// <summary>
    /// The tag must be set before the repaint, because an empty tag paints nothing. Before the
    /// theme is initialised the paint is left to the component's own event handler.
    /// </summary>
    private static TTag Tag<TTag>(Component on, string tag)
        where TTag : Component, IThemeRepaint, new()
    {
        var component = on.AddComponent<TTag>();
        component.themeTag = tag;
        if (ThemeManager.Instance.hasInitialised)
        {
            component.Repaint();
        }

        return component;
    }
}

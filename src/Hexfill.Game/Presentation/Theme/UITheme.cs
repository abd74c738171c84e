namespace Hexfill.Game.Presentation.Theme;

/// <summary>A look: colours and sprites, each addressed by a tag.</summary>
public sealed class UITheme
{
    public ColorThemeTag[] colorTags = [];
    public SpriteThemeTag[] spriteTags = [];
}

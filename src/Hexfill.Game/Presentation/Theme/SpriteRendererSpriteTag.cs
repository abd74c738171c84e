using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the sprite image of its object in the current theme's value for the tag.</summary>
public sealed class SpriteRendererSpriteTag : ThemeTag<SpriteRenderer>
{
    public string spriteTag = "";

    public SpriteRenderer? thisRenderer => target;

    public override string themeTag
    {
        get => spriteTag;
        set => spriteTag = value;
    }

    protected override void Paint(SpriteRenderer driven) => driven.SetSpriteWithThemeId(spriteTag);
}

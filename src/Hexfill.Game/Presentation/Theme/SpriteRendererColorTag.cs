using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the sprite colour of its object in the current theme's value for the tag.</summary>
public sealed class SpriteRendererColorTag : ThemeTag<SpriteRenderer>
{
    public string colorTag = "";

    public SpriteRenderer? thisRenderer => target;

    public override string themeTag
    {
        get => colorTag;
        set => colorTag = value;
    }

    protected override void Paint(SpriteRenderer driven) => driven.SetColorWithThemeId(colorTag);
}

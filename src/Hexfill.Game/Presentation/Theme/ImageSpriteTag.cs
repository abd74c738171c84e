using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the image sprite of its object in the current theme's value for the tag.</summary>
public sealed class ImageSpriteTag : ThemeTag<Image>
{
    public string spriteTag = "";

    public Image? thisImage => target;

    public override string themeTag
    {
        get => spriteTag;
        set => spriteTag = value;
    }

    protected override void Paint(Image driven) => driven.SetSpriteWithThemeId(spriteTag);
}

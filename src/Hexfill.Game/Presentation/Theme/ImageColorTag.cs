using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the image colour of its object in the current theme's value for the tag.</summary>
public sealed class ImageColorTag : ThemeTag<Image>
{
    public string colorTag = "";

    public Image? thisImage => target;

    public override string themeTag
    {
        get => colorTag;
        set => colorTag = value;
    }

    protected override void Paint(Image driven) => driven.SetColorWithThemeId(colorTag);
}

using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the text colour of its object in the current theme's value for the tag.</summary>
public class TextColorTag : ThemeTag<Text>
{
    public string colorTag = "";

    public Text? thisText => target;

    public override string themeTag
    {
        get => colorTag;
        set => colorTag = value;
    }

    protected override void Paint(Text driven) => driven.SetColorWithThemeId(colorTag);
}

using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Keeps the colour of a text drawn in the scene of its object in the current theme's value for the tag.</summary>
public sealed class TextMeshColorTag : ThemeTag<Text>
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

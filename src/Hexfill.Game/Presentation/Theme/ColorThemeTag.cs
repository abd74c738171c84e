/*
 * Pairs a tag name with its colour, white until set.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

public sealed class ColorThemeTag
{
    public string tagName = "";
    public Color tagColor = Color.white;
}

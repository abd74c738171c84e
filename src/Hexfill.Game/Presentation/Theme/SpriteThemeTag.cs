namespace Hexfill.Game.Presentation.Theme;

/// <summary>A themed sprite. Sprites are addressed by name (the art file's path under assets/art).</summary>
public sealed class SpriteThemeTag
{
    public string tagName = "";
    public string tagSprite = "";
}

namespace Hexfill.Game.Presentation.Theme;

/// <summary>Something that takes its look from the current theme through one tag.</summary>
public interface IThemeRepaint
{
    string themeTag { get; set; }

    void Repaint();
}

using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Screens;

/// <summary>Text by localisation tag, with the English text the screens are authored in as the last resort.</summary>
public static class Texts
{
    public static string Get(string tag, string english)
    {
        var text = LocalizationManager.Instance.GetTextWithTag(tag);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>The tag's text in the current language (English when the language lacks it), or the empty text.</summary>
    public static string Get(string tag) => LocalizationManager.Instance.GetTextWithTag(tag);
}

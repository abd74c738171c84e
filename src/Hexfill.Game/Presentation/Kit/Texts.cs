using System.Globalization;
using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Presentation.Kit;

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

    /// <summary>
    /// The culture of the player's language, for dates and numbers shown with its texts (German texts get
    /// "24.12.2026" and "1.240"); the system's own when the language is unknown to it.
    /// </summary>
    public static CultureInfo Culture
    {
        get
        {
            var code = LocalizationManager.Instance.currentLanguage?.languageCode;
            if (string.IsNullOrEmpty(code))
            {
                return CultureInfo.CurrentCulture;
            }

            try
            {
                return CultureInfo.GetCultureInfo(code.ToLowerInvariant());
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.CurrentCulture;
            }
        }
    }

    /// <summary>A language file's text with its value for {0}; a text whose placeholder is broken is shown without it.</summary>
    public static string Format(string text, string value)
    {
        try
        {
            return string.Format(Culture, text, value);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}

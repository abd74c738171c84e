using System.Globalization;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>Filling text elements from the tag table, with composite formatting for {0} and {1}.</summary>
public static class LocalizationExtentions
{
    public static void SetTextWithTag(this Text? txt, string tag) => SetTextCustom(txt, LocalizationManager.Instance.GetTextWithTag(tag));

    /// <summary>
    /// Formats the tag's text with both values, or with the one that is not empty (as {0}), or not at all.
    /// </summary>
    public static void SetFormattedTextWithTag(this Text? txt, string tag, string? value1, string? value2)
    {
        var text = LocalizationManager.Instance.GetTextWithTag(tag);
        var has1 = !string.IsNullOrEmpty(value1);
        var has2 = !string.IsNullOrEmpty(value2);
        if (has1 && has2)
        {
            text = Format(text, value1!, value2!);
        }
        else if (has1)
        {
            text = Format(text, value1!);
        }
        else if (has2)
        {
            text = Format(text, value2!);
        }

        SetTextCustom(txt, text);
    }

    /// <summary>Formats the tag's text with the value's text form as {0}.</summary>
    public static void SetFormattedTextWithTag(this Text? txt, string tag, object? value) =>
        SetTextCustom(txt, Format(LocalizationManager.Instance.GetTextWithTag(tag), Convert.ToString(value, CultureInfo.CurrentCulture) ?? ""));

    /// <summary>Sets the text of a text element; anything else is ignored.</summary>
    public static void SetTextCustom(object? objtxt, string texte)
    {
        if (objtxt is Text text)
        {
            text.text = texte;
        }
    }

    /// <summary>Composite formatting that never throws: a text with a broken placeholder is shown as it is.</summary>
    public static string Format(string text, params string[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            Debug.Log($"Text \"{text}\" does not take {args.Length} value(s).");
            return text;
        }
    }
}

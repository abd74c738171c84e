using System.Globalization;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>The device's language: first as the device reports it, else through the system-language list.</summary>
public static class LanguageHelper
{
    // Indexed by SystemLanguage; Hebrew keeps its old code "IW".
    private static readonly string[] Codes =
    [
        "AF", "AR", "EU", "BE", "BG", "CA", "ZH", "CS", "DA", "NL",
        "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "HU", "IS",
        "ID", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO",
        "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VI",
    ];

    /// <summary>The device locale's language code, or "" when it cannot be read.</summary>
    public static string GetLanguage()
    {
        try
        {
            return World.TryGetCurrent(out var w) ? w.services.device.SystemLanguage : "";
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or CultureNotFoundException)
        {
            return "";
        }
    }

    public static string Get2LetterISOCodeFromSystemLanguage() => Get2LetterISOCodeFromSystemLanguage(SystemLanguageOf(CultureInfo.CurrentUICulture));

    /// <summary>The code for a system language; anything past Vietnamese gives "EN".</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(SystemLanguage language)
    {
        var i = (int)language;
        return i >= 0 && i < Codes.Length ? Codes[i] : "EN";
    }

    /// <summary>The system-language entry for a culture (the desktop's stand-in for the phone's list).</summary>
    public static SystemLanguage SystemLanguageOf(CultureInfo culture)
    {
        var two = culture.TwoLetterISOLanguageName.ToUpperInvariant();
        switch (two)
        {
            case "HE":
                return SystemLanguage.Hebrew;
            case "NB" or "NN":
                return SystemLanguage.Norwegian;
            case "SR" or "HR" or "BS":
                return SystemLanguage.SerboCroatian;
            case "ZH":
                return culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO"
                    ? SystemLanguage.ChineseTraditional
                    : SystemLanguage.ChineseSimplified;
            default:
                var i = Array.IndexOf(Codes, two);
                return i >= 0 ? (SystemLanguage)i : SystemLanguage.Unknown;
        }
    }
}

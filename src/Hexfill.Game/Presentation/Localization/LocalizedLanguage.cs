namespace Hexfill.Game.Presentation.Localization;

/// <summary>One interface language: its button name and label, its code and its strings file.</summary>
public sealed class LocalizedLanguage
{
    /// <summary>Name given to the language's button object.</summary>
    public string languageName = "";

    public bool isLanguageEnabled = true;

    /// <summary>The label on the language's button, in the language itself.</summary>
    public string langaugeDisplayName = "";

    /// <summary>Upper-case two-letter code such as "EN": the language's key.</summary>
    public string languageCode = "";

    /// <summary>The strings file, relative to the assets folder (e.g. "lang/en.xml").</summary>
    public string localizedTextFile = "";

    public override string ToString() => languageCode;
}

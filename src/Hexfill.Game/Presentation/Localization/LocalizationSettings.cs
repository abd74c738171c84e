namespace Hexfill.Game.Presentation.Localization;

/// <summary>The authored language set-up, resource "LocalizationSettings".</summary>
public sealed class LocalizationSettings
{
    /// <summary>Off means no language file is ever loaded.</summary>
    public bool useLocalization = true;

    /// <summary>The languages in the order the selection screen shows them.</summary>
    public LocalizedLanguage[] localizedLanguages = [];

    /// <summary>On the first start, follow the device language.</summary>
    public bool localizeToSystemDetectedLanguage = true;
}

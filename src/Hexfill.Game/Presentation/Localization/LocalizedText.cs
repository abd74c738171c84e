namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// Fills the text on its object from the tag table, and again whenever the language changes. Until a
/// language file has been loaded the authored text stays.
/// </summary>
public sealed class LocalizedText : LocalizedTextBase
{
    public override void Localise()
    {
        if (txtTag.Length > 0 && LocalizationManager.Instance.hasLanguageChanged)
        {
            thisText.SetTextWithTag(txtTag);
        }
    }
}

/*
 * Fills the language list when the screen starts: it makes sure the manager is initialised, asks
 * it for the current language and copies the button template for each enabled language, marking
 * the one whose code matches. The list is not rebuilt afterwards, as each LanguageButton follows
 * later changes through the manager's event.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>The language selection screen: one button per usable language, made once when the screen first starts.</summary>
public sealed class LangaugeSelection : MonoBehaviour
{
    /// <summary>Name of the template copied for each language.</summary>
    public string languageButtonTemplate = LanguageSelectionScreen.LanguageButtonTemplateName;

    public RectTransform? languageListContent;

    protected override void Start() => PrepareLanguageSelectionScreen();

    public void PrepareLanguageSelectionScreen()
    {
        var manager = LocalizationManager.Instance;
        if (!manager.hasInitialised)
        {
            manager.Initialise();
        }

        // Null when localisation is switched off or no usable language exists; the list then stays
        // empty.
        var current = manager.GetCurrentLanguage();
        if (current is null)
        {
            return;
        }

        foreach (var lang in manager.allLocalizedLanaguages)
        {
            if (lang.isLanguageEnabled)
            {
                GetLanguageButton(lang, string.Equals(lang.languageCode, current.languageCode, StringComparison.Ordinal));
            }
        }
    }

    public GameObject? GetLanguageButton(LocalizedLanguage lang, bool isActive)
    {
        var copy = UiKit.ListItem(languageButtonTemplate, languageListContent, lang.languageName);
        if (copy is null)
        {
            return null;
        }

        // The language goes in before the copy is activated, so it appears with its name and mark
        // already right.
        copy.GetComponent<LanguageButton>()?.SetLanaguage(lang, isActive);
        copy.SetActive(true);
        return copy;
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();
}

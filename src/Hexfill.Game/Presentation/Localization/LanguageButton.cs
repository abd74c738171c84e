/*
 * Shows one language and asks the manager to switch to it when pressed. The press does not move
 * the check mark: the manager's change event does, so the old and the new button each update
 * themselves from the same event.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>One language on the selection screen: its name in its own language and a check mark while it is the current one.</summary>
public sealed class LanguageButton : MonoBehaviour
{
    public LocalizedLanguage? currentButtonLanaguage;
    public Text? txtLangaugeName;
    public Image? imgCheckMark;
    public bool isActiveLangauge;

    protected override void OnEnable() => LocalizationManager.OnLanguageChangedEvent += OnLanguageChanged;

    protected override void OnDisable() => LocalizationManager.OnLanguageChangedEvent -= OnLanguageChanged;

    public void SetLanaguage(LocalizedLanguage lang, bool isActive)
    {
        currentButtonLanaguage = lang;
        if (txtLangaugeName is not null)
        {
            txtLangaugeName.text = lang.langaugeDisplayName;
        }

        isActiveLangauge = isActive;
        imgCheckMark?.gameObject.SetActive(isActive);
    }

    public void OnLanagueButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Choosing the current language again would only reload its file and raise the change
        // event for nothing.
        if (isActiveLangauge)
        {
            return;
        }

        LocalizationManager.Instance.SetLocalizedLanguage(currentButtonLanaguage);
    }

    private void OnLanguageChanged(LocalizedLanguage language)
    {
        if (currentButtonLanaguage is null)
        {
            return;
        }

        // The event carries the language that really became current. If the pressed language's
        // file does not read and English replaces it, the pressed button stays unmarked.
        var mine = string.Equals(language.languageCode, currentButtonLanaguage.languageCode, StringComparison.Ordinal);
        if (mine && !isActiveLangauge)
        {
            imgCheckMark?.gameObject.SetActive(true);
            isActiveLangauge = true;
        }
        else if (!mine && isActiveLangauge)
        {
            imgCheckMark?.gameObject.SetActive(false);
            isActiveLangauge = false;
        }
    }
}

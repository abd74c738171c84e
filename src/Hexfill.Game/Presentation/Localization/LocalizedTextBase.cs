using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// What the two text components share: the text on their own object, a tag, and a refill when the
/// language is set up or changed. Without a tag the component switches itself off; setting one later
/// (scenes built in code set fields after the component wakes) switches it back on.
/// </summary>
public abstract class LocalizedTextBase : MonoBehaviour
{
    private string tag = "";
    private bool awokenHere;

    public Text? thisText;

    public string txtTag
    {
        get => tag;
        set
        {
            tag = value ?? "";
            Refresh();
        }
    }

    protected override void Awake()
    {
        awokenHere = true;
        thisText ??= GetComponent<Text>();
        if (tag.Length == 0)
        {
            enabled = false;
        }
    }

    protected override void OnEnable()
    {
        LocalizationManager.OnLocalizationInitializedEvent += OnLocalizationInitialized;
        LocalizationManager.OnLanguageChangedEvent += OnLanguageChanged;
        Localise();
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLocalizationInitializedEvent -= OnLocalizationInitialized;
        LocalizationManager.OnLanguageChangedEvent -= OnLanguageChanged;
    }

    public abstract void Localise();

    /// <summary>Shows the current texts again, if the component is live and has a tag.</summary>
    protected void Refresh()
    {
        if (!IsAlive || !awokenHere)
        {
            return;
        }

        enabled = tag.Length > 0;
        if (isActiveAndEnabled)
        {
            Localise();
        }
    }

    private void OnLocalizationInitialized(LocalizedLanguage language, bool isLocalizationSupported)
    {
        if (isLocalizationSupported)
        {
            Localise();
        }
    }

    private void OnLanguageChanged(LocalizedLanguage language)
    {
        Localise();
    }
}

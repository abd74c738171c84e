using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// Chooses the interface language (stored choice, else the device's, else English), loads its strings
/// file into the tag table and answers look-ups. English is always loaded when nothing else is, so a
/// text set by code is never empty; a language file that does not read falls back to English.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string FallbackCode = "EN";

    private Dictionary<string, string>? englishTags;

    public LocalizationSettings? localizationSettings;
    public LocalizedLanguage? currentLanguage;
    public List<LocalizedLanguage> allLocalizedLanaguages = [];
    public bool hasInitialised;
    public bool isLocalizationSupported;
    public bool hasLanguageChanged;
    public Dictionary<string, string> localizedTags = new(StringComparer.Ordinal);

    public static event Action<LocalizedLanguage, bool>? OnLocalizationInitializedEvent
    {
        add => PresentationEvents.Current.localizationInitialized += value;
        remove => PresentationEvents.Current.localizationInitialized -= value;
    }

    public static event Action<LocalizedLanguage>? OnLanguageChangedEvent
    {
        add => PresentationEvents.Current.languageChanged += value;
        remove => PresentationEvents.Current.languageChanged -= value;
    }

    // Found only through Instance: no registration of its own.
    protected override void Awake() => Invoke(Initialise, 0.1f);

    public void Initialise()
    {
        if (!hasInitialised)
        {
            localizationSettings ??= Resources.Load<LocalizationSettings>("LocalizationSettings");
            if (localizationSettings is { useLocalization: true })
            {
                allLocalizedLanaguages.Clear();
                foreach (var lang in localizationSettings.localizedLanguages)
                {
                    if (lang is { isLanguageEnabled: true } && !string.IsNullOrEmpty(lang.languageCode) && !string.IsNullOrEmpty(lang.localizedTextFile))
                    {
                        allLocalizedLanaguages.Add(lang);
                    }
                }

                isLocalizationSupported = allLocalizedLanaguages.Count > 0;
            }

            if (isLocalizationSupported)
            {
                currentLanguage = GetCurrentLanguage();
            }
        }

        currentLanguage ??= new LocalizedLanguage { languageCode = FallbackCode, languageName = "English", langaugeDisplayName = "English" };

        // Set before the event, so a listener that looks a text up does not start a second initialisation.
        hasInitialised = true;
        PresentationEvents.Of(world).localizationInitialized?.Invoke(currentLanguage, isLocalizationSupported);
    }

    public LocalizedLanguage? GetCurrentLanguage()
    {
        var device = LanguageHelper.GetLanguage();
        if (device.Length == 0)
        {
            device = LanguageHelper.Get2LetterISOCodeFromSystemLanguage();
        }

        if (device.Length == 0)
        {
            device = FallbackCode;
        }

        device = device.ToUpperInvariant();

        if (!isLocalizationSupported)
        {
            return null;
        }

        if (currentLanguage is not null)
        {
            return currentLanguage;
        }

        LocalizedLanguage? found = null;
        if (PlayerPrefs.HasKey(StoredKeys.CurrentLang))
        {
            found = FindLanguage(PlayerPrefs.GetString(StoredKeys.CurrentLang));
        }
        else if (localizationSettings!.localizeToSystemDetectedLanguage)
        {
            found = FindLanguage(device);
        }

        if (found is not null)
        {
            // A file that does not read leaves English current instead.
            SetLocalizedLanguageOnAutoDetect(found);
            return currentLanguage;
        }

        // Nothing chosen and nothing matching the device: English, loaded but not stored as a choice,
        // so a later start still follows the device.
        var english = FindLanguage(FallbackCode);
        if (english is not null)
        {
            currentLanguage = english;
            hasLanguageChanged |= InitLocalizedContent();
        }

        return english;
    }

    public void SetLocalizedLanguageOnAutoDetect(LocalizedLanguage? lang)
    {
        if (lang is null)
        {
            return;
        }

        currentLanguage = lang;
        hasLanguageChanged |= InitLocalizedContent();
        PlayerPrefs.SetString(StoredKeys.CurrentLang, lang.languageCode);
    }

    public void SetLocalizedLanguage(LocalizedLanguage? lang)
    {
        if (lang is null)
        {
            return;
        }

        currentLanguage = lang;
        hasLanguageChanged |= InitLocalizedContent();
        PlayerPrefs.SetString(StoredKeys.CurrentLang, lang.languageCode);
        PresentationEvents.Of(world).languageChanged?.Invoke(currentLanguage);
    }

    /// <summary>
    /// Loads the current language's file into a new tag table. A file that is missing or does not read
    /// is reported and English is loaded in its place (the current language becomes English).
    /// Returns whether a table was loaded.
    /// </summary>
    public bool InitLocalizedContent()
    {
        if (currentLanguage is null)
        {
            return false;
        }

        if (TryLoad(currentLanguage, out var table))
        {
            localizedTags = table;
            return true;
        }

        var english = FindLanguage(FallbackCode);
        if (english is not null && english != currentLanguage && TryLoad(english, out table))
        {
            Debug.Log($"Language {currentLanguage.languageCode} falls back to {FallbackCode}.");
            currentLanguage = english;
            localizedTags = table;
            return true;
        }

        localizedTags = new Dictionary<string, string>(StringComparer.Ordinal);
        return false;
    }

    /// <summary>The text for the tag; a tag the current file lacks falls back to English, then to "".</summary>
    public string GetTextWithTag(string key)
    {
        if (!hasInitialised)
        {
            Initialise();
        }

        if (localizedTags.TryGetValue(key, out var text))
        {
            return text;
        }

        return EnglishTags().TryGetValue(key, out text) ? text : "";
    }

    /// <summary>The usable language with exactly this code, or null.</summary>
    public LocalizedLanguage? FindLanguage(string code)
    {
        for (var i = 0; i < allLocalizedLanaguages.Count; i++)
        {
            if (string.Equals(allLocalizedLanaguages[i].languageCode, code, StringComparison.Ordinal))
            {
                return allLocalizedLanaguages[i];
            }
        }

        return null;
    }

    private Dictionary<string, string> EnglishTags()
    {
        if (englishTags is null)
        {
            var english = FindLanguage(FallbackCode);
            englishTags = english is not null && TryLoad(english, out var table) ? table : new Dictionary<string, string>(StringComparer.Ordinal);
        }

        return englishTags;
    }

    private bool TryLoad(LocalizedLanguage lang, out Dictionary<string, string> table)
    {
        var xml = world.services.resources.LoadText(lang.localizedTextFile);
        if (xml is null)
        {
            Debug.Log($"Language file \"{lang.localizedTextFile}\" of {lang.languageCode} was not found.");
            table = null!;
            return false;
        }

        try
        {
            table = StringsFile.Parse(xml);
        }
        catch (FormatException e)
        {
            Debug.Log($"Language file \"{lang.localizedTextFile}\" of {lang.languageCode} is malformed: {e.Message}");
            table = null!;
            return false;
        }

        if (string.Equals(lang.languageCode, FallbackCode, StringComparison.Ordinal))
        {
            englishTags = table;
        }

        return true;
    }
}

/*
 * Pins how the localization manager chooses, loads and switches languages and falls back to
 * English, and how the strings parser and the language code table behave. The manager's tests go
 * through Start, which seeds the store and edits the settings before the manager exists, and then
 * advance time themselves, because the texts are loaded only as frames run. The parser and the
 * code table are called directly, with no harness.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Localization;

public class LocalizationManagerTests
{
    /// <summary>
    /// Builds a harness with a manager that has been given no frame yet, so callers advance time
    /// before they read the language. A null stored code leaves the store without the key, as on a
    /// first start; edit is applied last and may override the detect flag.
    /// </summary>
    private static (GameHarness h, LocalizationManager manager) Start(string device, string? stored = null, bool detect = true, Action<LocalizationSettings>? edit = null)
    {
        var store = new MemoryKeyValueStore();
        if (stored is not null)
        {
            store.SetString(StoredKeys.CurrentLang, stored);
        }

        var h = new GameHarness(new HarnessOptions { store = store, device = new FakeDevice(device) });
        // The manager is expected to read this same settings object, so changes to it must come
        // before the component is added.
        var settings = Resources.Load<LocalizationSettings>("LocalizationSettings")!;
        settings.localizeToSystemDetectedLanguage = detect;
        edit?.Invoke(settings);
        var manager = new GameObject("LocalizationManager", h.world).AddComponent<LocalizationManager>();
        return (h, manager);
    }

    /// <summary>
    /// A match on the device language ignores case and is stored in the settings' spelling: "fr" is
    /// saved as FR. A stored code that matches nothing, XX, does not fall through to the device's
    /// DE; English is used and XX stays in the store. JA matches nothing either, and then nothing
    /// is stored.
    /// </summary>
    [Theory]
    [InlineData(null, "FR", true, "FR", "FR", "Jouer")]
    [InlineData(null, "fr", true, "FR", "FR", "Jouer")]
    [InlineData("ES", "FR", true, "ES", "ES", "Jugar")]
    [InlineData("ES", "FR", false, "ES", "ES", "Jugar")]
    [InlineData(null, "FR", false, "EN", null, "Play")]
    [InlineData(null, "JA", true, "EN", null, "Play")]
    [InlineData("XX", "DE", true, "EN", "XX", "Play")]
    public void Language_is_the_stored_choice_then_the_device_then_English(
        string? stored, string device, bool detect, string expected, string? expectedStored, string playText)
    {
        var (h, manager) = Start(device, stored, detect);
        h.Advance(0.2f);

        Assert.True(manager.hasInitialised);
        Assert.Equal(expected, manager.currentLanguage!.languageCode);
        Assert.Equal(expectedStored, h.store.HasKey(StoredKeys.CurrentLang) ? h.store.GetString(StoredKeys.CurrentLang) : null);

        // English is loaded too when nothing matched: texts set by code are never empty.
        Assert.True(manager.hasLanguageChanged);
        Assert.Equal(playText, manager.GetTextWithTag("txtPlay"));
    }

    [Fact]
    public void A_device_reporting_iw_selects_the_language_coded_IW()
    {
        // The added entry borrows the English strings, since only the match of "iw" with the code
        // IW is under test.
        var (h, manager) = Start("iw", edit: s => s.localizedLanguages =
        [
            .. s.localizedLanguages,
            new LocalizedLanguage { languageName = "Hebrew", langaugeDisplayName = "עברית", languageCode = "IW", localizedTextFile = "lang/en.xml" },
        ]);
        h.Advance(0.2f);

        Assert.Equal("IW", manager.currentLanguage!.languageCode);
    }

    [Fact]
    public void Localisation_switched_off_loads_nothing_and_keeps_the_authored_texts()
    {
        var (h, manager) = Start("FR", edit: s => s.useLocalization = false);
        var label = new GameObject("Label", h.world).AddComponent<Text>();
        label.text = "Play";
        label.gameObject.AddComponent<LocalizedText>().txtTag = "txtPlay";
        h.Advance(0.2f);

        // With localization off, English is still reported as current, but its strings are not
        // loaded, so a lookup gives an empty text.
        Assert.False(manager.isLocalizationSupported);
        Assert.Equal("EN", manager.currentLanguage!.languageCode);
        Assert.Equal("Play", label.text);
        Assert.Equal("", manager.GetTextWithTag("txtPlay"));
    }

    [Fact]
    public void Picking_a_language_switches_shown_texts_and_wins_over_the_device_at_the_next_start()
    {
        var (h, manager) = Start("FR");
        var label = new GameObject("Label", h.world).AddComponent<Text>();
        label.text = "Play";
        label.gameObject.AddComponent<LocalizedText>().txtTag = "txtPlay";
        // Adding the component leaves the authored text in place until the strings are loaded.
        Assert.Equal("Play", label.text);

        h.Advance(0.2f);
        Assert.Equal("Jouer", label.text);

        var changes = new List<string>();
        void Listen(LocalizedLanguage l) => changes.Add(l.languageCode);
        LocalizationManager.OnLanguageChangedEvent += Listen;
        try
        {
            manager.SetLocalizedLanguage(manager.FindLanguage("ES"));
        }
        finally
        {
            LocalizationManager.OnLanguageChangedEvent -= Listen;
        }

        // Switching takes effect inside the call: one event, and the label is repainted with no
        // frame in between.
        Assert.Equal(["ES"], changes);
        Assert.Equal("Jugar", label.text);

        // A label enabled after the change shows the new language at once.
        var late = new GameObject("Late", h.world).AddComponent<Text>();
        late.gameObject.AddComponent<LocalizedText>().txtTag = "txtShop";
        Assert.Equal("Tienda", late.text);

        // The second harness shares only the store with the first, so ES must come from the saved
        // choice, although the device still says FR.
        var restart = new GameHarness(new HarnessOptions { store = h.store, device = new FakeDevice("FR") });
        var again = new GameObject("LocalizationManager", restart.world).AddComponent<LocalizationManager>();
        restart.Advance(0.2f);
        Assert.Equal("ES", again.currentLanguage!.languageCode);
    }

    [Theory]
    [InlineData("<resources><string name=\"txtPlay\">Broken</resources>", "not well-formed")]
    [InlineData("<resources><string>Anonymous</string></resources>", "without a name")]
    [InlineData("<resources><string name=\"txtPlay\">A</string><string name=\"txtPlay\">B</string></resources>", "given twice")]
    public void A_faulty_language_file_is_logged_and_English_is_used(string xml, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"hexfill-faulty-{Guid.NewGuid():N}.xml");
        File.WriteAllText(path, xml);
        try
        {
            // Only the German entry is pointed at the faulty file, so English can still load as
            // the fallback.
            var (h, manager) = Start("DE", edit: s => Array.Find(s.localizedLanguages, l => l.languageCode == "DE")!.localizedTextFile = path);
            h.Advance(0.2f);

            Assert.Equal("EN", manager.currentLanguage!.languageCode);
            Assert.Equal("Play", manager.GetTextWithTag("txtPlay"));
            Assert.Contains(h.Log, line => line.Contains("malformed", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Strings_file_reads_whole_element_text_with_entities_and_ignores_other_elements()
    {
        // Only string elements directly under the root are entries: b has another element name and
        // c sits in a group, so both are left out. Markup inside an entry is dropped but its text
        // kept, and an empty entry stays as an empty text.
        var tags = StringsFile.Parse(
            "<anyroot><string name=\"a\">Tom &amp; <b>Jerry</b></string><other name=\"b\">x</other>" +
            "<group><string name=\"c\">nested</string></group><string name=\"d\"></string></anyroot>");

        Assert.Equal(["a", "d"], tags.Keys);
        Assert.Equal("Tom & Jerry", tags["a"]);
        Assert.Equal("", tags["d"]);
    }

    /// <summary>
    /// Hebrew maps to the older code IW, while ChineseSimplified and Unknown fall back to EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Hebrew, "IW")]
    [InlineData(SystemLanguage.Afrikaans, "AF")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.SerboCroatian, "SH")]
    [InlineData(SystemLanguage.Vietnamese, "VI")]
    [InlineData(SystemLanguage.ChineseSimplified, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    public void System_language_table_gives_the_two_letter_code(SystemLanguage language, string code) =>
        Assert.Equal(code, LanguageHelper.Get2LetterISOCodeFromSystemLanguage(language));
}

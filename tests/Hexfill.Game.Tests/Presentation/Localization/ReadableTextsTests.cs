/*
 * Starts the game with its services once per language and way of choosing it, then opens one
 * screen after another and collects the faults before failing. Look is the single check: it reads
 * the visible texts under the canvas for size, fit and language, while Show opens, checks and
 * closes one screen. The expected words come from the shipped settings and strings files, read
 * apart from the running game. The screens share that one game, so their order matters: menus
 * first, then play, rescue and game over.
 */
using System.Numerics;
using System.Text.Json;
using Hexfill.Engine.Ports;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Services;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>
/// Walks every screen in every shipped language and reads each text on it as the player would: it must
/// be the chosen language's own from its first showing, and never fitted below a readable size.
/// </summary>
public sealed class ReadableTextsTests
{
    /// <summary>
    /// Measures about as the bold face the game draws with does (a little wider, so a text that fits here
    /// fits on screen): capitals and the wide letters take more room than the rest, the narrow ones less.
    /// </summary>
    private sealed class BoldFaceMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold)
        {
            // Adds up widths in ems and scales by the font size: "Will" is 0.78 + 3 x 0.32 = 1.74
            // em, so 34.8 wide and 23 high at size 20.
            var em = 0f;
            foreach (var c in text)
            {
                em += c is 'm' or 'w' or 'M' or 'W' or 'ш' or 'щ' or 'ж' or 'Ш' or 'Щ' or 'Ж' ? 0.78f
                    : c is ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '’' or '|' ? 0.32f
                    : char.IsUpper(c) ? 0.66f
                    : 0.54f;
            }

            return new Vector2(em * fontSize, LineHeight(fontSize));
        }

        public float LineHeight(float fontSize) => fontSize * 1.15f;
    }

    /// <summary>
    /// Reads the shipped file anew on each call, so changes to the game's own loaded settings can't
    /// affect what is expected.
    /// </summary>
    private static LocalizationSettings Settings() =>
        JsonSerializer.Deserialize<LocalizationSettings>(
            File.ReadAllText(Path.Combine(GameHarness.assetsFolder, "settings", "LocalizationSettings.json")), FileResourceLoader.JsonOptions)!;

    private static Dictionary<string, string> Strings(string code)
    {
        var lang = Settings().localizedLanguages.First(l => l.languageCode == code);
        return StringsFile.Parse(File.ReadAllText(Path.Combine(GameHarness.assetsFolder, lang.localizedTextFile)));
    }

    // Each language as the stored choice at start, and as chosen in a running game.
    public static TheoryData<string, bool> Languages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var lang in Settings().localizedLanguages)
        {
            data.Add(lang.languageCode, false);
            data.Add(lang.languageCode, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_reads_in_the_chosen_language_at_a_readable_size(string code, bool chosenWhilePlaying)
    {
        var strings = Strings(code);
        var english = Strings("EN");

        // English texts this language says otherwise: one of them on screen is a text left untranslated.
        var untranslated = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (tag, text) in english)
        {
            // Texts of three characters or fewer and those spelled the same in both languages are
            // no evidence of a missing translation, so they are left out; for EN the set stays
            // empty.
            if (strings.TryGetValue(tag, out var own) && own != text && text.Length > 3)
            {
                untranslated.Add(text);
            }
        }

        var store = new MemoryKeyValueStore();
        // A language chosen while playing starts from English, so texts already set have to be
        // repainted by the switch.
        store.SetString(StoredKeys.CurrentLang, chosenWhilePlaying ? "EN" : code);
        store.SetInt(StoredKeys.TutorialShown, 1);

        // The sandbox store and adverts, as the game ships: the shop shows the store's own product texts.
        var f = new ServicesFixture(store: store, textMeasurer: new BoldFaceMeasurer());
        f.h.Advance(1.5f);
        if (chosenWhilePlaying)
        {
            var localization = LocalizationManager.Instance;
            localization.SetLocalizedLanguage(localization.FindLanguage(code));
            f.h.Advance(0.5f);
        }

        var faults = new List<string>();
        var ui = f.ui;

        // Lets half a second of frames pass, then checks the whole canvas and not only the named
        // screen; the argument is just a label for the fault list.
        void Look(string where)
        {
            f.h.Advance(0.5f);
            var texts = new List<Text>();
            f.h.Get(Hexfill.Game.App.GameScene.CanvasName).GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                if (!t.isActiveAndEnabled || t.text.Trim().Length == 0)
                {
                    continue;
                }

                var name = where + ": " + PathOf(t.gameObject) + " \"" + t.text + "\"";
                if (t.resolvedFontSize < UiKit.MinReadableSize)
                {
                    faults.Add(name + " is drawn at " + t.resolvedFontSize);
                }

                var lines = t.layoutLines.Count;
                var widest = t.layoutLineWidths.Count == 0 ? 0f : t.layoutLineWidths.Max();
                var box = t.transform.rect;
                // One unit of slack is allowed: in a box 200 wide, a line of 200.8 passes and one
                // of 201.5 is a fault.
                if (widest > box.width + 1f || (lines * t.lineHeight) > box.height + 1f)
                {
                    faults.Add(name + " overflows its " + box.width + " x " + box.height + " box");
                }

                // A text with a tag must equal that tag's entry exactly. Texts set by code have no
                // tag to look up, so they can only be compared with the known English ones.
                if (t.GetComponent<LocalizedText>() is { enabled: true } localized && strings.TryGetValue(localized.txtTag, out var own)
                    && own.Length > 0 && t.text != own)
                {
                    faults.Add(name + " is not " + localized.txtTag + " \"" + own + "\"");
                }
                else if (code != "EN" && untranslated.Contains(t.text))
                {
                    faults.Add(name + " is in English");
                }
            }
        }

        // A null screen is skipped. Closing at once matters, since the next Look would otherwise
        // read this screen again under another name.
        void Show(GameObject? screen)
        {
            if (screen is null)
            {
                return;
            }

            screen.Activate(true);
            Look(screen.name);
            screen.DeactivateNow();
        }

        Look("HomeScreen");
        // The shop is listed twice, so a reopened screen is read as well as its first showing.
        foreach (var screen in new[]
        {
            ui.selectModeScreen, ui.shopScreen, ui.settingScreen, ui.consentScreen, ui.reviewScreen, ui.reviewRedirectScreen,
            ui.selectThemeScreen, ui.dailyRewardScreen, ui.lanagueSelectionScreen, ui.shopScreen,
        })
        {
            Show(screen);
        }

        ui.QuitGamePopup();
        Look("QuitPrompt");
        ui.commonMessageScreen!.DeactivateNow();

        ui.LoadGamePlay(GameMode.Classic);
        Look("GamePlay");
        Show(ui.pauseGameScreen);
        // The reason is set before the screen is activated, so that its first showing is already
        // the one for a filled grid.
        ui.rescueGameScreen!.GetComponent<RescueGame>()!.SetRescueReason(GameOverReason.GRID_FILLED);
        ui.rescueGameScreen.Activate(true);
        Look("RescueGame");
        GamePlayUI.Instance.OnRescueCancelled();
        ui.rescueGameScreen!.DeactivateNow();
        f.h.Advance(4f);
        Look("GameOver");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Names are put in front while climbing, and the topmost object is left out: A over B over C
    /// gives "B/C".
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null && t.parent is not null; t = t.parent)
        {
            parts.Insert(0, t.gameObject.name);
        }

        return string.Join('/', parts);
    }
}

/*
 * Exercises the language screen with a few managers on one object, without the full scene. The
 * test presses the button of the active language, then another, then a third too soon, and watches
 * the change events, the check marks, the stored code and the title. The device reports DE, so
 * German is active from the start.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Presentation.Audio;

namespace Hexfill.Game.Tests.Presentation.Localization;

public class LanguageSelectionTests
{
    [Fact]
    public void Buttons_list_the_languages_and_the_check_mark_follows_the_choice()
    {
        _ = GameSounds.Effects;
        var audio = new RecordingAudioOutput();
        var h = new GameHarness(new HarnessOptions { audio = audio, device = new FakeDevice("DE") });
        var managers = new GameObject("Managers", h.world);
        managers.AddComponent<InputManager>();
        managers.AddComponent<AudioController>();
        managers.AddComponent<UIFeedback>();
        var manager = managers.AddComponent<LocalizationManager>();
        var canvas = h.CreateCanvas();
        var screen = LanguageSelectionScreen.Build(canvas.transform);
        h.Advance(0.2f);

        screen.SetActive(true);
        h.Frame();

        var buttons = new List<LanguageButton>();
        screen.GetComponentsInChildren(buttons);
        Assert.Equal(["English", "French", "Spanish", "German", "Italian", "Portuguese", "Dutch", "Polish", "Turkish", "Russian"],
            buttons.ConvertAll(b => b.gameObject.name));
        Assert.Equal("Deutsch", buttons[3].txtLangaugeName!.text);
        Assert.Equal(["German"], Checked(buttons));

        var changes = 0;
        void Count(LocalizedLanguage l) => changes++;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion throws.
        LocalizationManager.OnLanguageChangedEvent += Count;
        try
        {
            // The active language only clicks.
            buttons[3].OnLanagueButtonPressed();
            Assert.Equal(0, changes);
            Assert.Equal(["btnPressSound"], audio.Names());

            // 0.3 s is past the 0.25 s gate, so the next press counts; the one after it comes with
            // no time passed.
            h.Advance(0.3f);
            buttons[1].OnLanagueButtonPressed();
            Assert.Equal(1, changes);
            Assert.Equal("FR", manager.currentLanguage!.languageCode);
            Assert.Equal("FR", h.store.GetString(StoredKeys.CurrentLang));
            Assert.Equal(["French"], Checked(buttons));
            Assert.Equal("Langue", screen.transform.Find("Panel/Title")!.gameObject.GetComponent<Text>()!.text);

            // Within the touch gate's quarter second a second press is ignored.
            buttons[2].OnLanagueButtonPressed();
            Assert.Equal(1, changes);
        }
        finally
        {
            LocalizationManager.OnLanguageChangedEvent -= Count;
        }
    }

    /// <summary>
    /// Gives the names of the buttons marked active and checks on the way that each check mark is
    /// visible exactly when its button is active. A list with one name thus proves that the old
    /// mark was cleared.
    /// </summary>
    private static List<string> Checked(List<LanguageButton> buttons)
    {
        var names = new List<string>();
        foreach (var b in buttons)
        {
            Assert.Equal(b.isActiveLangauge, b.imgCheckMark!.gameObject.activeSelf);
            if (b.isActiveLangauge)
            {
                names.Add(b.gameObject.name);
            }
        }

        return names;
    }
}

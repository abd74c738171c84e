/*
 * Drives the built game scene by button clicks, with recorders in place of audio and vibration.
 * The test seeds the store, builds the scene, opens the language screen from the home screen,
 * picks French and then checks the stored code, the texts and the feedback. Time is advanced after
 * each click so that the next one is not swallowed by the touch gate.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Presentation.Audio;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>The game's own scene: the home screen's globe opens the languages, a pick repaints the home screen.</summary>
public class LanguageScreenInSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Picking_French_from_the_home_screen_repaints_it_and_each_press_gives_feedback(bool sound)
    {
        _ = GameSounds.Effects;
        var audio = new RecordingAudioOutput();
        var vibrator = new RecordingVibrator();
        var h = new GameHarness(new HarnessOptions { audio = audio, vibrator = vibrator, device = new FakeDevice("EN") });
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        // The stored flag is inverted: 0 means sound on and 1 means sound off.
        h.store.SetInt(StoredKeys.IsSoundEnabled, sound ? 0 : 1);
        GameScene.Build(h.world);
        h.Advance(0.5f);

        // The same Text object is read again after the pick, so it has to be repainted in place.
        var play = h.Get("HomeScreen").transform.FindDeep("BtnPlay")!.Find("Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Play", play.text);

        var globe = h.world.FindObjectOfType<OptionPanel>()!.languageButton!;
        Assert.True(h.ClickButton(globe.GetComponent<Button>()!));
        h.Advance(0.4f);
        var screen = h.Get("SelectLangauge");
        Assert.True(screen.activeInHierarchy);

        Assert.True(h.ClickButton(screen.transform.FindDeep("French")!.gameObject.GetComponent<Button>()!));
        h.Advance(0.4f);

        Assert.Equal("FR", h.store.GetString(StoredKeys.CurrentLang));
        Assert.Equal("Jouer", play.text);
        Assert.Equal("Langue", screen.transform.Find("Panel/Title")!.gameObject.GetComponent<Text>()!.text);

        // The music may start meanwhile; only the effects matter here.
        var effects = audio.Names().FindAll(n => n != "BGMusicMain");
        Assert.Equal(sound ? ["btnPressSound", "btnPressSound"] : [], effects);
        // Both presses vibrate, the globe and French, whether sound is on or off.
        Assert.Equal(2, vibrator.calls.Count);
    }
}

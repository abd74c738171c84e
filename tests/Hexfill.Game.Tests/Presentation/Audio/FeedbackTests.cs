/*
 * Checks which sounds and vibrations the game's feedback calls produce, and that each half obeys
 * its own switch. Scene stores both switches, pins the haptic platform level, and puts
 * AudioController and UIFeedback on one object. The tests then call those through their Instance
 * properties, or press a button, and compare what RecordingAudioOutput and RecordingVibrator wrote
 * down. The recorders are fields, and xUnit creates the class anew for each test case, so every
 * case starts with empty lists.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Audio;

public class FeedbackTests
{
    private readonly RecordingAudioOutput audio = new();
    private readonly RecordingVibrator vibrator = new();

    /// <summary>
    /// Call this before touching AudioController.Instance or UIFeedback.Instance, since it creates
    /// both components. A test that needs only the components may ignore the returned harness.
    /// </summary>
    private GameHarness Scene(bool sound = true, bool vibration = true)
    {
        // Made once per process; made here, the controller takes them at once instead of a frame later.
        _ = GameSounds.Effects;
        var h = new GameHarness(new HarnessOptions { audio = audio, vibrator = vibrator });

        // No profile manager here reads the platform level: the vibrator takes amplitudes, as on a desktop.
        HapticFeedbackGenerator._sdkVersion = HapticFeedbackGenerator.AmplitudeApiLevel;

        // The switches are stored inverted: 1 means off.
        h.store.SetInt(StoredKeys.IsSoundEnabled, sound ? 0 : 1);
        // Both switches are written before the components are added, so they are already set when
        // the components wake.
        h.store.SetInt(StoredKeys.IsVibrationEnabled, vibration ? 0 : 1);
        var go = new GameObject("Sound", h.world);
        go.AddComponent<AudioController>();
        go.AddComponent<UIFeedback>();
        return h;
    }

    /// <summary>
    /// Counts 1, 2 and 3 have a sound each. Anything else, including 0, -1 and 5, falls to
    /// lineBreakSound4.
    /// </summary>
    [Theory]
    [InlineData(0, "lineBreakSound4")]
    [InlineData(1, "lineBreakSound1")]
    [InlineData(2, "lineBreakSound2")]
    [InlineData(3, "lineBreakSound3")]
    [InlineData(4, "lineBreakSound4")]
    [InlineData(5, "lineBreakSound4")]
    [InlineData(-1, "lineBreakSound4")]
    public void Line_break_sound_is_chosen_by_the_exact_count(int lines, string clip)
    {
        Scene();
        AudioController.Instance.PlayLineBreakSound(lines);
        Assert.Equal([clip], audio.Names());
    }

    /// <summary>
    /// Columns are the reaction, sound on, vibration on, the expected clip and the expected
    /// vibrator call, where null means silence. A wave reads as timings, then amplitudes, then the
    /// repeat index: "0,20|0,40 r-1" waits 0 ms, pulses 20 ms at strength 40 and does not repeat.
    /// Picking a shape and the plain haptic calls make no sound even with sound on, and endGame
    /// gives no vibration.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, string?> Reactions => new()
    {
        { "press", true, true, "btnPressSound", "wave 0,20|0,40 r-1" },
        { "press", false, true, null, "wave 0,20|0,40 r-1" },
        { "press", true, false, "btnPressSound", null },
        { "press", false, false, null, null },
        { "pick", true, true, null, "wave 0,20|0,40 r-1" },
        { "place", true, true, "blockPlaceSound", "wave 0,20|0,40 r-1" },
        { "place", false, true, null, "wave 0,20|0,40 r-1" },
        { "reset", true, false, "blockResetSound", null },
        { "heavy", true, true, null, "wave 0,80|0,255 r-1" },
        { "medium", false, true, null, "wave 0,40|0,120 r-1" },
        { "endGame", true, true, "endGame", null },
        { "endGame", false, true, null, null },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Sound_and_vibration_switches_gate_their_halves_separately(string reaction, bool sound, bool vibration, string? clip, string? pulse)
    {
        Scene(sound, vibration);
        var feedback = UIFeedback.Instance;
        switch (reaction)
        {
            case "press": feedback.PlayButtonPressEffect(); break;
            case "pick": feedback.PlayBlockShapePickEffect(); break;
            case "place": feedback.PlayBlockShapePlaceEffect(); break;
            case "reset": feedback.PlayBlockShapeResetEffect(); break;
            case "heavy": feedback.PlayHapticHeavy(); break;
            case "medium": feedback.PlayHapticMedium(); break;
            case "endGame": AudioController.Instance.PlayEndGame(); break;
        }

        // A null turns into an empty list, so a switched-off half must produce no call at all, and
        // a switched-on half exactly one.
        Assert.Equal(clip is null ? [] : [clip], audio.Names());
        Assert.Equal(pulse is null ? [] : [pulse], vibrator.calls);
    }

    [Fact]
    public void Low_source_plays_at_the_volume_given_or_its_default()
    {
        Scene();
        var controller = AudioController.Instance;
        controller.PlayClipLow(controller.addGemsSoundChord, 0.15f);
        // With no volume given, the low source uses 0.1, while PlayClip below plays at full
        // volume.
        controller.PlayClipLow(controller.addGemsSoundChord);
        controller.PlayClip(controller.addGemsSound);

        Assert.Equal(["addGemsSoundChord", "addGemsSoundChord", "addGemsSound"], audio.Names());
        // startVolume is compared because it keeps the value passed to Play, whereas Volume can be
        // changed afterwards.
        Assert.Equal([0.15f, 0.1f, 1f], audio.voices.ConvertAll(v => v.startVolume));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Button_animation_presses_the_animator_when_there_is_one_and_always_gives_feedback(bool withAnimator, bool triggered)
    {
        var h = Scene();
        var go = new GameObject("Button", h.world);
        var button = go.AddComponent<Button>();
        // The animator is added before ButtonAnimation, so it is there to be found whenever that
        // component looks for it.
        var animator = withAnimator ? go.AddComponent<Animator>() : null;
        var anim = go.AddComponent<ButtonAnimation>();
        // One frame lets the new components start before the button is pressed.
        h.Frame();

        button.Press();

        Assert.Equal(withAnimator, anim.doAnimate);
        // Without an animator the expression yields false, which matches the second row.
        Assert.Equal(triggered, animator?.HasTrigger("Press") ?? false);
        Assert.Equal(["btnPressSound"], audio.Names());
        // Scene leaves both switches on, so one press gives one sound and one vibration, with or
        // without an animator.
        Assert.Single(vibrator.calls);
    }
}

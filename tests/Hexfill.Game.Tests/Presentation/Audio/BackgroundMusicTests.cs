/*
 * Checks when background music starts, pauses and resumes, and when its track is requested from
 * the audio output. Scene stores the music switch and puts a track in place by hand, so the first
 * two tests involve no loading. The last test leaves the track unset and follows it from the keep
 * request to the playing voice. Results are read from the voices and requests that
 * RecordingAudioOutput collects.
 */
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Audio;

public class BackgroundMusicTests
{
    private readonly RecordingAudioOutput audio = new();
    private readonly AudioClip track = new("BGMusicMain", new float[3200], 32000);

    private (GameHarness h, BackgroundMusic music) Scene(bool musicOn)
    {
        var h = new GameHarness(new HarnessOptions { audio = audio });
        // Stored inverted, so 0 is on. It is written before the component is added, so the
        // component cannot see an unset switch.
        h.store.SetInt(StoredKeys.IsMusicEnabled, musicOn ? 0 : 1);
        var music = new GameObject("BackgroundMusic", h.world).AddComponent<BackgroundMusic>();
        music.BGMusicMain = track;
        music.CurrentAudioSource!.clip = track;
        music.CurrentAudioSource.loop = true;
        return (h, music);
    }

    [Fact]
    public void Music_starts_one_second_after_start_and_loops()
    {
        var (h, music) = Scene(musicOn: true);
        // 0.9 s falls just short of the one-second delay; the next 0.2 s brings the total to 1.1 s
        // and crosses it.
        h.Advance(0.9f);
        Assert.Empty(audio.voices);

        h.Advance(0.2f);
        var voice = Assert.Single(audio.voices);
        Assert.Same(track, voice.clip);
        Assert.True(voice.loop);
        Assert.True(music.CurrentAudioSource!.isPlaying);
    }

    [Fact]
    public void Music_switch_pauses_and_resumes_the_same_voice_and_a_second_on_changes_nothing()
    {
        var (h, music) = Scene(musicOn: false);
        // 1.5 s is past the start delay, so the silence comes from the switch and not from the
        // wait.
        h.Advance(1.5f);
        Assert.Empty(audio.voices);

        var profile = ProfileManager.Instance;
        // Switching on starts the voice within the call, with no further time advanced.
        profile.ToggleMusicStatus();
        var voice = Assert.Single(audio.voices);
        Assert.True(music.CurrentAudioSource!.isPlaying);

        music.OnMusicStatusChangedEvent(true);
        Assert.Single(audio.voices);

        profile.ToggleMusicStatus();
        Assert.False(music.CurrentAudioSource.isPlaying);
        // Pausing mutes the voice but does not stop it, which is what lets the next switch-on
        // reuse it instead of playing a second one.
        Assert.Equal(0f, voice.Volume);
        Assert.False(voice.stopped);

        profile.ToggleMusicStatus();
        Assert.Single(audio.voices);
        Assert.Equal(1f, voice.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_track_is_asked_of_the_output_only_once_music_is_on_and_plays_as_the_output_keeps_it(bool musicOn)
    {
        // A separate instance, so Assert.Same below can tell the output's kept clip from one made
        // by the game under the same name.
        var kept = new AudioClip("BGMusicMain", new float[3200], 32000);
        var output = new RecordingAudioOutput { keptClip = kept };
        var h = new GameHarness(new HarnessOptions { audio = output });
        h.store.SetInt(StoredKeys.IsMusicEnabled, musicOn ? 0 : 1);
        var music = new GameObject("BackgroundMusic", h.world).AddComponent<BackgroundMusic>();

        h.Advance(3f);
        if (!musicOn)
        {
            // Kept off, the music is never loaded or made.
            Assert.False(music.isLoadingTrack);
            Assert.Null(music.BGMusicMain);
            Assert.Empty(output.keepRequests);
            Assert.Empty(output.voices);
            ProfileManager.Instance.ToggleMusicStatus();
        }

        // The track need not be ready at a fixed frame, so frames are run until a voice appears.
        h.FramesUntil(() => output.voices.Count > 0, "the music to start", 1_000_000);
        var voice = Assert.Single(output.voices);
        Assert.Same(kept, voice.clip);
        Assert.True(voice.loop);
        Assert.Same(kept, music.BGMusicMain);
        Assert.Equal(["BGMusicMain"], output.keepRequests);
    }
}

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
        h.Advance(1.5f);
        Assert.Empty(audio.voices);

        var profile = ProfileManager.Instance;
        profile.ToggleMusicStatus();
        var voice = Assert.Single(audio.voices);
        Assert.True(music.CurrentAudioSource!.isPlaying);

        music.OnMusicStatusChangedEvent(true);
        Assert.Single(audio.voices);

        profile.ToggleMusicStatus();
        Assert.False(music.CurrentAudioSource.isPlaying);
        Assert.Equal(0f, voice.Volume);
        Assert.False(voice.stopped);

        profile.ToggleMusicStatus();
        Assert.Single(audio.voices);
        Assert.Equal(1f, voice.Volume);
    }
}

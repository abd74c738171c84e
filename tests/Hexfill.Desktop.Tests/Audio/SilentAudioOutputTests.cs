/*
 * Checks that the output for machines without a sound device returns a named clip of no samples,
 * never calls the maker, and reports looped playback as running.
 */
using Hexfill.Desktop.Audio;

namespace Hexfill.Desktop.Tests.Audio;

public sealed class SilentAudioOutputTests
{
    [Fact]
    public void Without_a_sound_device_the_music_is_never_made_and_its_silent_loop_runs_on()
    {
        var clip = SilentAudioOutput.Instance.Keep("BGMusicMain", "v1", () => throw new InvalidOperationException("the music was made for no device"));

        Assert.NotNull(clip);
        Assert.Equal("BGMusicMain", clip.name);
        Assert.Equal(0, clip.sampleCount);
        Assert.True(SilentAudioOutput.Instance.Play(clip, 1f, loop: true).IsPlaying);
    }
}

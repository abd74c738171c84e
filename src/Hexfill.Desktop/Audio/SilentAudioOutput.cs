using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// The output of a machine without a sound device: every sound plays as silence through the same calls,
/// and a long clip the game would make for it (the music) is not made at all. The game gets a clip of the
/// same name that holds nothing, and its silent loop runs on like any other.
/// </summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput()
    {
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => NullServices.Instance.Play(clip, volume, loop);

    public AudioClip? Keep(string name, string version, Func<AudioClip> make) => new(name, ReadOnlySpan<float>.Empty, 22050);
}

using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Presentation.Audio;

/// <summary>An audio output that keeps every voice it was asked to play; a voice plays until stopped.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<Voice> voices { get; } = [];

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(clip, volume, loop);
        voices.Add(v);
        return v;
    }

    /// <summary>What the output hands out for a long clip the game asks it to keep; null keeps nothing.</summary>
    public AudioClip? keptClip { get; init; }

    /// <summary>Names of the long clips the game asked the output to keep, in order.</summary>
    public List<string> keepRequests { get; } = [];

    public AudioClip? Keep(string name, string version, Func<AudioClip> make)
    {
        lock (keepRequests)
        {
            keepRequests.Add(name);
        }

        return keptClip;
    }

    /// <summary>Names of the clips played, in order.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (var v in voices)
        {
            names.Add(v.clip.name);
        }

        return names;
    }

    internal sealed class Voice(AudioClip clip, float volume, bool loop) : IAudioVoice
    {
        public AudioClip clip { get; } = clip;
        public bool loop { get; } = loop;
        public float startVolume { get; } = volume;
        public bool stopped { get; private set; }
        public bool IsPlaying => !stopped;
        public float Volume { get; set; } = volume;

        public void Stop() => stopped = true;
    }
}

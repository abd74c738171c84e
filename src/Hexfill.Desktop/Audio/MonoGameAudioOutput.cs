using System.Runtime.CompilerServices;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Audio;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// Plays the game's clips through the sound device. Each clip becomes 16-bit PCM once; finished voices
/// give their instance back. When the machine has no sound device the game gets the silent output.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = [];
    private readonly List<Voice> voices = [];
    private readonly ILog log;
    private bool failed;

    private MonoGameAudioOutput(ILog log)
    {
        this.log = log;
    }

    /// <summary>The device output, or silence (with one log line) when there is no device.</summary>
    public static IAudioOutput Create(ILog log)
    {
        try
        {
            // Without a sound card ALSA would print its own dozen lines first; the line below says it all.
            Host.AlsaErrors.Silence();
            Host.NativeLibraries.PreloadSound();

            // Creating a sound is what opens the device; a tiny one tells whether there is one.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new MonoGameAudioOutput(log);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            log.Log($"Audio: the sound device did not open ({e.GetType().Name}: {e.Message})");
            log.Warn("Audio: no sound device; the game plays silently");
            return NullServices.Instance;
        }
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (failed || clip.sampleCount == 0)
        {
            return NullServices.Instance.Play(clip, volume, loop);
        }

        Sweep();
        try
        {
            var effect = effects.GetValue(clip, static c => new SoundEffect(c.pcm16, c.frequency, AudioChannels.Mono));
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (IsNoDevice(e) || e is InstancePlayLimitException)
        {
            if (e is not InstancePlayLimitException)
            {
                failed = true;
                log.Warn($"Audio: the sound device failed ({e.Message}); the game plays silently from now on");
            }

            return NullServices.Instance.Play(clip, volume, loop);
        }
    }

    private void Sweep()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].IsPlaying)
            {
                voices[i].Release();
                voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            v.Release();
        }

        voices.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        private bool released;

        public bool IsPlaying => !released && instance.State == SoundState.Playing;

        public float Volume
        {
            get => released ? 0f : instance.Volume;
            set
            {
                if (!released)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public void Stop()
        {
            if (!released)
            {
                instance.Stop();
            }
        }

        public void Release()
        {
            if (!released)
            {
                released = true;
                instance.Dispose();
            }
        }
    }
}

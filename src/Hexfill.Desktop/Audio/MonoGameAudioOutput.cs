using System.Runtime.CompilerServices;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Audio;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// Plays the game's clips through the sound device. A short clip becomes one sound of the device once;
/// a long one (the music) is streamed to it a quarter of a second at a time from the clip's samples, so
/// the device never holds a second copy of the whole track. Finished voices give their instance back.
/// When the machine has no sound device the game gets the silent output.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this many seconds are streamed rather than handed to the device whole.</summary>
    public const float StreamAboveSeconds = 8f;

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = [];
    private readonly List<DeviceVoice> voices = [];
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
            Host.Startup.NativeLibraries.PreloadSound();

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
            DeviceVoice voice;
            if (clip.length > StreamAboveSeconds)
            {
                voice = new StreamedVoice(clip, loop, volume);
            }
            else
            {
                var effect = effects.GetValue(clip, static c => new SoundEffect(c.pcm16, c.frequency, AudioChannels.Mono));
                var instance = effect.CreateInstance();
                instance.IsLooped = loop;
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                instance.Play();
                voice = new Voice(instance);
            }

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

    /// <summary>A sound of the device playing; released once it finished or the output closes.</summary>
    private abstract class DeviceVoice(SoundEffectInstance instance) : IAudioVoice
    {
        protected bool Released { get; private set; }

        public virtual bool IsPlaying => !Released && instance.State == SoundState.Playing;

        public float Volume
        {
            get => Released ? 0f : instance.Volume;
            set
            {
                if (!Released)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public virtual void Stop()
        {
            if (!Released)
            {
                instance.Stop();
            }
        }

        public void Release()
        {
            if (!Released)
            {
                Released = true;
                instance.Dispose();
            }
        }
    }

    private sealed class Voice(SoundEffectInstance instance) : DeviceVoice(instance);

    /// <summary>
    /// A clip fed to the device in chunks of a quarter of a second, three queued ahead: the device asks for
    /// the next one as it finishes one (on the game's update), and a looped clip runs on from its start.
    /// The chunks are slices of the clip's own samples, which the device copies as they are queued.
    /// </summary>
    private sealed class StreamedVoice : DeviceVoice
    {
        private const int Queued = 3;

        private readonly AudioClip clip;
        private readonly DynamicSoundEffectInstance instance;
        private readonly bool loop;
        private readonly int chunkBytes;
        private int next;
        private bool ended;

        public StreamedVoice(AudioClip clip, bool loop, float volume)
            : this(clip, loop, new DynamicSoundEffectInstance(clip.frequency, AudioChannels.Mono) { Volume = Math.Clamp(volume, 0f, 1f) })
        {
        }

        private StreamedVoice(AudioClip clip, bool loop, DynamicSoundEffectInstance instance)
            : base(instance)
        {
            this.clip = clip;
            this.loop = loop;
            this.instance = instance;
            chunkBytes = Math.Max(2, clip.frequency / 4 * 2);
            instance.BufferNeeded += (_, _) => Feed();
            Feed();
            instance.Play();
        }

        public override bool IsPlaying => base.IsPlaying && (!ended || instance.PendingBufferCount > 0);

        private void Feed()
        {
            var pcm = clip.pcm16;
            while (!Released && !ended && instance.PendingBufferCount < Queued)
            {
                if (next >= pcm.Length)
                {
                    if (!loop)
                    {
                        ended = true;
                        break;
                    }

                    next = 0;
                }

                var count = Math.Min(chunkBytes, pcm.Length - next);
                instance.SubmitBuffer(pcm, next, count);
                next += count;
            }
        }

        public override void Stop()
        {
            ended = true;
            base.Stop();
        }
    }
}

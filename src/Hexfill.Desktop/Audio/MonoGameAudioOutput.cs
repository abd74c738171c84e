using System.Runtime.CompilerServices;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Audio;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// Plays the game's clips through the sound device. A short clip becomes one sound of the device once;
/// a long one (the music) is streamed to it a quarter of a second at a time, from the file of the cache
/// it is kept in (or from its samples where it could not be kept), so neither the game nor the device
/// holds the whole track. Finished voices give their instance back. When the machine has no sound device
/// the game gets the silent output.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this many seconds are streamed rather than handed to the device whole.</summary>
    public const float StreamAboveSeconds = 8f;

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = [];
    private readonly List<DeviceVoice> voices = [];
    private readonly Dictionary<string, AudioClip> kept = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly string? cacheFolder;
    private bool failed;

    private MonoGameAudioOutput(ILog log, string? cacheFolder)
    {
        this.log = log;
        this.cacheFolder = cacheFolder;
    }

    /// <summary>The device output, or silence (with one log line) when there is no device.</summary>
    /// <param name="cacheFolder">Where long clips are kept between starts; null keeps them in memory.</param>
    public static IAudioOutput Create(ILog log, string? cacheFolder = null)
    {
        try
        {
            // Without a sound card ALSA would print its own dozen lines first; the line below says it all.
            Host.AlsaErrors.Silence();
            Host.Startup.NativeLibraries.PreloadSound();

            // Creating a sound is what opens the device; a tiny one tells whether there is one.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new MonoGameAudioOutput(log, cacheFolder);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            log.Log($"Audio: the sound device did not open ({e.GetType().Name}: {e.Message})");
            log.Warn("Audio: no sound device; the game plays silently");
            return SilentAudioOutput.Instance;
        }
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException;

    /// <summary>Keeps the clip in the cache folder and hands out the one read from there; every world of the run shares it.</summary>
    public AudioClip? Keep(string name, string version, Func<AudioClip> make)
    {
        if (cacheFolder is null)
        {
            return null;
        }

        lock (kept)
        {
            var key = name + "\n" + version;
            if (!kept.TryGetValue(key, out var clip))
            {
                clip = ClipCache.Keep(cacheFolder, name, version, make, log);
                kept[key] = clip;
            }

            return clip;
        }
    }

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
            if (clip.source is not null || clip.length > StreamAboveSeconds)
            {
                voice = new StreamedVoice(clip, loop, volume, log);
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
        lock (kept)
        {
            foreach (var clip in kept.Values)
            {
                (clip.source as IDisposable)?.Dispose();
            }
        }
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
    /// Every chunk is read into the same small buffer, which the device copies as it is queued. A clip whose
    /// file cannot be read any more ends there, with one log line.
    /// </summary>
    private sealed class StreamedVoice : DeviceVoice
    {
        private const int Queued = 3;

        private readonly DynamicSoundEffectInstance instance;
        private readonly ClipChunks chunks;
        private readonly byte[] chunk;
        private readonly ILog log;
        private readonly string name;
        private bool ended;

        public StreamedVoice(AudioClip clip, bool loop, float volume, ILog log)
            : this(clip, loop, new DynamicSoundEffectInstance(clip.frequency, AudioChannels.Mono) { Volume = Math.Clamp(volume, 0f, 1f) }, log)
        {
        }

        private StreamedVoice(AudioClip clip, bool loop, DynamicSoundEffectInstance instance, ILog log)
            : base(instance)
        {
            this.instance = instance;
            this.log = log;
            name = clip.name;
            chunks = new ClipChunks(clip, loop);
            chunk = new byte[Math.Max(2, clip.frequency / 4 * 2)];
            instance.BufferNeeded += (_, _) => Feed();
            Feed();
            instance.Play();
        }

        public override bool IsPlaying => base.IsPlaying && (!ended || instance.PendingBufferCount > 0);

        private void Feed()
        {
            while (!Released && !ended && instance.PendingBufferCount < Queued)
            {
                var count = chunks.Next(chunk);
                if (count <= 0)
                {
                    if (count < 0)
                    {
                        log.Warn($"Audio: {name} could not be read any more; it stops");
                    }

                    ended = true;
                    break;
                }

                try
                {
                    instance.SubmitBuffer(chunk, 0, count);
                }
                catch (Exception e) when (IsNoDevice(e))
                {
                    // The device went away under the music; the rest of the game goes on.
                    log.Warn($"Audio: the sound device failed while {name} played ({e.Message}); it stops");
                    ended = true;
                }
            }
        }

        public override void Stop()
        {
            ended = true;
            base.Stop();
        }
    }
}

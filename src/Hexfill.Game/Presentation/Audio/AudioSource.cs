using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// A place sounds come from: one main voice for <see cref="clip"/> (music, loops) plus any number of
/// overlapping one-shots. Pausing mutes the main voice and lets it run on, so a paused loop resumes in
/// time with itself; the output port has no pause of its own.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    private IAudioVoice? voice;
    private float volumeValue = 1f;
    private bool paused;

    public AudioClip? clip;
    public bool loop;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            if (voice is not null && !paused)
            {
                voice.Volume = volumeValue;
            }
        }
    }

    /// <summary>The main voice sounds (a paused source is not playing).</summary>
    public bool isPlaying => !paused && voice is { IsPlaying: true };

    public bool isPaused => paused && voice is { IsPlaying: true };

    /// <summary>Starts <see cref="clip"/> from its beginning, or continues it when paused.</summary>
    public void Play()
    {
        if (isPaused)
        {
            UnPause();
            return;
        }

        voice?.Stop();
        voice = null;
        paused = false;
        if (clip is not null)
        {
            voice = world.services.audio.Play(clip, volumeValue, loop);
        }
    }

    public void Pause()
    {
        if (isPlaying)
        {
            paused = true;
            voice!.Volume = 0f;
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            if (voice is not null)
            {
                voice.Volume = volumeValue;
            }
        }
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        paused = false;
    }

    /// <summary>Plays a clip once over whatever is already sounding; nothing is stopped or queued.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) =>
        world.services.audio.Play(oneShot, Math.Clamp(volumeValue * volumeScale, 0f, 1f), loop: false);

    protected override void OnDestroy() => Stop();
}

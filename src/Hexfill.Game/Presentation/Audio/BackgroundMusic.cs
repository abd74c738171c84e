using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The looping music track. It starts one second after the object starts (if music is on) and follows
/// the music switch: off pauses, on resumes or starts. The synthesised track is composed in the
/// background; a start asked for before it is ready happens as soon as it is.
/// </summary>
public sealed class BackgroundMusic : Singleton<BackgroundMusic>
{
    private bool startWhenReady;

    public AudioClip? BGMusicMain;
    public AudioSource? CurrentAudioSource;

    // Found only through Instance: no registration of its own.
    protected override void Awake()
    {
        CurrentAudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        // Composed off the main thread once the first frame is shown.
        if (MusicTrack.IsStarted)
        {
            AwaitTrack();
        }
        else
        {
            AfterFirstFrame.Run(this, AwaitTrack);
        }
    }

    private void AwaitTrack()
    {
        var pending = MusicTrack.Track;
        if (pending.IsCompletedSuccessfully)
        {
            OnTrackReady(pending.Result);
        }
        else
        {
            pending.ContinueWith(
                t =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        OnTrackReady(t.Result);
                    }
                },
                world.mainThread);
        }
    }

    protected override void Start() => Invoke(StartBGMusic, 1.0f);

    protected override void OnEnable() => ProfileManager.OnMusicStatusChangedEvent += OnMusicStatusChangedEvent;

    protected override void OnDisable() => ProfileManager.OnMusicStatusChangedEvent -= OnMusicStatusChangedEvent;

    public void StartBGMusic()
    {
        if (!FeedbackSwitches.Music || CurrentAudioSource is null || CurrentAudioSource.isPlaying)
        {
            return;
        }

        if (BGMusicMain is null)
        {
            startWhenReady = true;
            return;
        }

        CurrentAudioSource.clip = BGMusicMain;
        CurrentAudioSource.loop = true;
        CurrentAudioSource.Play();
    }

    public void PauseBGMusic()
    {
        startWhenReady = false;
        if (CurrentAudioSource is { isPlaying: true })
        {
            CurrentAudioSource.Pause();
        }
    }

    public void ResumeBGMusic()
    {
        if (CurrentAudioSource is null || CurrentAudioSource.isPlaying)
        {
            return;
        }

        if (CurrentAudioSource.clip is null)
        {
            // Switched on before the track was ready: it starts when it is.
            startWhenReady = true;
            return;
        }

        CurrentAudioSource.Play();
    }

    public void OnMusicStatusChangedEvent(bool isMusicEnabled)
    {
        if (isMusicEnabled)
        {
            ResumeBGMusic();
        }
        else
        {
            PauseBGMusic();
        }
    }

    private void OnTrackReady(AudioClip track)
    {
        if (!IsAlive)
        {
            return;
        }

        BGMusicMain ??= track;

        // The music source carries the track, looping, from the start, as a scene would set it up.
        if (CurrentAudioSource is { clip: null })
        {
            CurrentAudioSource.clip = BGMusicMain;
            CurrentAudioSource.loop = true;
        }

        if (startWhenReady)
        {
            startWhenReady = false;
            StartBGMusic();
        }
    }
}

using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The looping music track. It starts one second after the object starts (if music is on) and follows
/// the music switch: off pauses, on resumes or starts. The synthesised track is loaded (or composed)
/// in the background once the first frame is shown, and only while music is on: a player who keeps it
/// off never pays for it. A start asked for before it is ready happens as soon as it is.
/// </summary>
public sealed class BackgroundMusic : Singleton<BackgroundMusic>
{
    private bool startWhenReady;
    private bool shown;
    private bool loading;

    public AudioClip? BGMusicMain;
    public AudioSource? CurrentAudioSource;

    /// <summary>The track is being loaded (or composed) off the main thread.</summary>
    internal bool isLoadingTrack => loading;

    // Found only through Instance: no registration of its own.
    protected override void Awake()
    {
        CurrentAudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        AfterFirstFrame.Run(this, () =>
        {
            shown = true;
            if (FeedbackSwitches.Music)
            {
                LoadTrack();
            }
        });
    }

    // Off the main thread; the first frame is not kept waiting for it.
    private void LoadTrack()
    {
        if (loading || BGMusicMain is not null)
        {
            return;
        }

        loading = true;
        var pending = MusicTrack.Load(world.services.audio);
        if (pending.IsCompletedSuccessfully)
        {
            loading = false;
            OnTrackReady(pending.Result);
        }
        else
        {
            pending.ContinueWith(
                t =>
                {
                    loading = false;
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
            if (shown)
            {
                LoadTrack();
            }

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
            if (shown)
            {
                LoadTrack();
            }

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

using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// Plays the game's sound effects while the player's sound switch is on. Two sources: the main one for
/// every effect, and a second one for quiet, rapidly repeated ticks whose volume is set before each use.
/// Sources and clips missing from the scene are made here, the clips synthesised once per process, in
/// the background.
/// </summary>
public sealed class AudioController : Singleton<AudioController>
{
    public AudioSource? audioSource;
    public AudioSource? lowSoundSource;
    public float lowAudioDefaultVolume = 0.1f;
    public AudioClip? btnPressSound;
    public AudioClip? addGemsSound;
    public AudioClip? addScoreSoundChord;
    public AudioClip? addGemsSoundChord;
    public AudioClip? newBestScore;
    public AudioClip? bestScoreApplause;
    public AudioClip? endGame;
    public AudioClip? purchaseGemsSuccess;
    public AudioClip? purchasePremiumSuccess;
    public AudioClip? blockPickSound;
    public AudioClip? blockPlaceSound;
    public AudioClip? blockResetSound;
    public AudioClip? lineBreakSound1;
    public AudioClip? lineBreakSound2;
    public AudioClip? lineBreakSound3;
    public AudioClip? lineBreakSound4;
    public AudioClip? countdownTickSound;

    protected override void Awake()
    {
        base.Awake();
        audioSource ??= AddComponent<AudioSource>();
        lowSoundSource ??= AddComponent<AudioSource>();
        lowSoundSource.volume = lowAudioDefaultVolume;

        // The clips are made off the main thread once the first frame is shown; a sound asked for in the
        // first moments stays silent.
        if (GameSounds.IsReady)
        {
            AssignMissingClips(GameSounds.Effects);
        }
        else
        {
            AfterFirstFrame.Run(this, SynthesiseClips);
        }
    }

    private void SynthesiseClips() =>
        GameSounds.Ready.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    AssignMissingClips(t.Result);
                }
            },
            world.mainThread);

    private void AssignMissingClips(GameSounds.Set fx)
    {
        if (!IsAlive)
        {
            return;
        }

        btnPressSound ??= fx.buttonClick;
        addGemsSound ??= fx.addGems;
        addScoreSoundChord ??= fx.addScoreTick;
        addGemsSoundChord ??= fx.addGemsTick;
        newBestScore ??= fx.newBestScore;
        bestScoreApplause ??= fx.applause;
        endGame ??= fx.endGame;
        purchaseGemsSuccess ??= fx.purchaseGems;
        purchasePremiumSuccess ??= fx.purchasePremium;
        blockPickSound ??= fx.blockPick;
        blockPlaceSound ??= fx.blockPlace;
        blockResetSound ??= fx.blockReset;
        lineBreakSound1 ??= fx.lineBreaks[0];
        lineBreakSound2 ??= fx.lineBreaks[1];
        lineBreakSound3 ??= fx.lineBreaks[2];
        lineBreakSound4 ??= fx.lineBreaks[3];
        countdownTickSound ??= fx.countdownTick;
        Debug.Log("Audio: sound effects ready");
    }

    public void PlayClip(AudioClip? clip)
    {
        if (FeedbackSwitches.Sound && clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    public void PlayClipLow(AudioClip? clip) => PlayClipLow(clip, lowAudioDefaultVolume);

    public void PlayClipLow(AudioClip? clip, float volume)
    {
        if (!FeedbackSwitches.Sound || lowSoundSource is null)
        {
            return;
        }

        lowSoundSource.volume = volume;
        if (clip is not null)
        {
            lowSoundSource.PlayOneShot(clip);
        }
    }

    public void PlayButtonClickSound() => PlayClip(btnPressSound);

    /// <summary>The tick of a last second: the Timed countdown's last five, a bomb's last move.</summary>
    public void PlayCountdownTick() => PlayClip(countdownTickSound);

    public void PlayPurchaseGemsSuccess() => PlayClip(purchaseGemsSuccess);

    public void PlayPurchasePremiumSuccess() => PlayClip(purchasePremiumSuccess);

    public void PlayBlockShapePickSound() => PlayClip(blockPickSound);

    public void PlayBlockShapePlaceSound() => PlayClip(blockPlaceSound);

    public void PlayBlockShapeResetSound() => PlayClip(blockResetSound);

    public void PlayBestScoreApplauseSound() => PlayClip(bestScoreApplause);

    public void PlayNewBestScore() => PlayClip(newBestScore);

    public void PlayEndGame() => PlayClip(endGame);

    /// <summary>One, two and three lines have their own chime; any other count gets the fourth.</summary>
    public void PlayLineBreakSound(int lines) => PlayClip(LineBreakClip(lines));

    public AudioClip? LineBreakClip(int lines) => lines switch
    {
        1 => lineBreakSound1,
        2 => lineBreakSound2,
        3 => lineBreakSound3,
        _ => lineBreakSound4,
    };
}

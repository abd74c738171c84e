using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Board;

/// <summary>
/// A Blast-mode bomb on a cell: counts one move down per placed piece and ends the round at zero. Its
/// counter turns amber at 3 and red at 1, and on its last move it pulses and ticks; going off, it explodes.
/// </summary>
public sealed class Bomb : MonoBehaviour
{
    public Text? txtCounter;
    public GameObject? ringParticle;
    public int remainingCounter = 9;

    /// <summary>Set once a line through the bomb's cell was completed: it is being removed and cannot go off.</summary>
    public bool isDefused;

    public const int AmberAt = 3;
    public const int RedAt = 1;

    private bool pulsing;
    private float pulseTime;

    private readonly Action onShapePlaced;

    public Bomb()
    {
        onShapePlaced = GamePlayUI_OnShapePlacedEvent;
    }

    protected override void OnEnable() => GamePlayUI.OnShapePlacedEvent += onShapePlaced;

    protected override void OnDisable() => GamePlayUI.OnShapePlacedEvent -= onShapePlaced;

    public void SetCounter(int remainCounter)
    {
        remainingCounter = remainCounter;
        if (txtCounter is not null)
        {
            txtCounter.text = remainingCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ShowUrgency(false);
        }
    }

    /// <summary>Whether the counter is pulsing: its last move has come.</summary>
    public bool isPulsing => pulsing;

    protected override void Update()
    {
        if (!pulsing || txtCounter is null)
        {
            return;
        }

        pulseTime += Time.deltaTime;
        var s = 1f + (0.16f * MathF.Abs(MathF.Sin(pulseTime * 6f)));
        txtCounter.transform.localScale = new Vector3(s, s, 1f);
    }

    private void ShowUrgency(bool justCounted)
    {
        if (txtCounter is null)
        {
            return;
        }

        txtCounter.color = TimeModeProgresssBar.Urgency(remainingCounter, AmberAt, RedAt, Color.white);
        var last = remainingCounter == RedAt && !isDefused;
        if (last && justCounted)
        {
            AudioController.Instance.PlayCountdownTick();
        }

        // Reduce motion keeps the colour and the tick but not the pulse.
        pulsing = last && !FeedbackSwitches.ReduceMotion;
        pulseTime = 0f;
        if (!pulsing)
        {
            txtCounter.transform.localScale = Vector3.One;
        }
    }

    private void GamePlayUI_OnShapePlacedEvent()
    {
        if (isDefused)
        {
            return;
        }

        remainingCounter--;
        pulsing = false;
        if (txtCounter is null)
        {
            CheckExplosion();
            return;
        }

        var rect = txtCounter.transform;
        rect.LocalScale(Vector3.Zero, 0.25f).OnComplete(() =>
        {
            if (!IsAlive)
            {
                return;
            }

            txtCounter.text = remainingCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            txtCounter.color = TimeModeProgresssBar.Urgency(remainingCounter, AmberAt, RedAt, Color.white);
            PlayRing();
            rect.LocalScale(Vector3.One, 0.25f).OnComplete(AfterCount);
        });
    }

    private void PlayRing()
    {
        if (ringParticle is null)
        {
            return;
        }

        // A ring still spreading from the last move starts over.
        ringParticle.StopTweens();
        ringParticle.SetActive(true);
        var ring = ringParticle.transform;
        ring.localScale = Vector3.One;
        var spread = ring.LocalScale(new Vector3(1.8f, 1.8f, 1f), 0.5f).SetEase(Ease.EaseOut);
        if (ringParticle.GetComponent<Image>() is { } img)
        {
            img.color = new Color(img.color.r, img.color.g, img.color.b, 1f);

            // The ring hides once both have ended, so neither is left waiting on a hidden ring.
            spread.OnComplete(() =>
            {
                ringParticle.StopTweens();
                ringParticle.SetActive(false);
            });
            img.SetAlpha(0f, 0.5f).SetEase(Ease.EaseOut);
        }
    }

    private void AfterCount()
    {
        if (IsAlive)
        {
            ShowUrgency(true);
        }

        CheckExplosion();
    }

    private void CheckExplosion()
    {
        if (IsAlive && !isDefused && remainingCounter <= 0)
        {
            var ui = GamePlayUI.Instance;
            var wasEnding = ui.isRoundEnding;
            ui.TryRescueGame(GameOverReason.BOMB_BLAST);
            if (!wasEnding && ui.isRoundEnding)
            {
                // The round ends by this bomb: it goes off under the banner as it opens.
                (ui.gamePlay ?? GamePlay.Instance).clearFeedback?.Explode(transform);
            }
        }
    }
}

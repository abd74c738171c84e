using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Board;

/// <summary>A Blast-mode bomb on a cell: counts one move down per placed piece and ends the round at zero.</summary>
public sealed class Bomb : MonoBehaviour
{
    public Text? txtCounter;
    public GameObject? ringParticle;
    public int remainingCounter = 9;

    /// <summary>Set once a line through the bomb's cell was completed: it is being removed and cannot go off.</summary>
    public bool isDefused;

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
        }
    }

    private void GamePlayUI_OnShapePlacedEvent()
    {
        if (isDefused)
        {
            return;
        }

        remainingCounter--;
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
            PlayRing();
            rect.LocalScale(Vector3.One, 0.25f).OnComplete(CheckExplosion);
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

    private void CheckExplosion()
    {
        if (IsAlive && !isDefused && remainingCounter <= 0)
        {
            GamePlayUI.Instance.TryRescueGame(GameOverReason.BOMB_BLAST);
        }
    }
}

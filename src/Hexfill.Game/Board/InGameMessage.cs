/*
 * Shows a banner with the localized reason the round is ending: it grows from zero scale, stays
 * for about a second and shrinks back to zero.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Board;

/// <summary>The banner that tells why a round is ending.</summary>
public sealed class InGameMessage : MonoBehaviour
{
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public GameObject? messageView;
    public Text? txtMessageText;

    public void ShowMessage(GameOverReason reason)
    {
        if (messageView is null)
        {
            return;
        }

        var rect = messageView.transform;
        // Scale and text are set before the view is activated, so the banner does not appear at
        // full size or with an earlier text.
        rect.localScale = Vector3.Zero;
        if (txtMessageText is not null)
        {
            txtMessageText.text = GetRescueReason(reason);
        }

        messageView.SetActive(true);
        rect.LocalScale(Vector3.One, 0.2f).SetAnimation(animationCurve).OnComplete(() =>
            rect.LocalScale(Vector3.Zero, 0.2f).SetAnimation(animationCurve).SetDelay(1f));
    }

    /// <summary>
    /// Reasons other than a bomb blast or time over get the grid-full text.
    /// </summary>
    public string GetRescueReason(GameOverReason reason) => reason switch
    {
        GameOverReason.BOMB_BLAST => LocalizationManager.Instance.GetTextWithTag("txtGameOver_bombexplode"),
        GameOverReason.TIME_OVER => LocalizationManager.Instance.GetTextWithTag("txtGameOver_timeover"),
        _ => LocalizationManager.Instance.GetTextWithTag("txtGameOver_gridfull"),
    };
}

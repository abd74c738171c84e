using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Screens;

/// <summary>
/// What the controller lays over the screens: the gems balance button, the tips and the gems that fly
/// to or from the balance.
/// </summary>
public sealed partial class UIController
{
    // ---- the balance button ----

    public void EnableCurrencyBalanceButton() => FadeBalanceIn();

    /// <summary>
    /// Called 0.1 s after the daily rewards or the theme screen is hidden. Every screen outside the round
    /// shows the balance, so the button only steps aside when a round is what lies underneath.
    /// </summary>
    public void DisableCurrencyBalanceButton() => RefreshBalanceVisibility();

    private void FadeBalanceIn()
    {
        if (currencyBalanceButton?.GetComponent<CanvasGroup>() is { alpha: < 1f } group)
        {
            group.SetAlpha(1f, 0.3f);
        }
    }

    /// <summary>True where the gems balance shows: on every screen but the round's own and its pause dialog.</summary>
    public bool IsBalanceShown()
    {
        var top = Peek();
        return !(top == GamePlayName || top == PauseGameName || (gameScreen_Tutorial is not null && top == gameScreen_Tutorial.name));
    }

    // The round's own top bar (and the tutorial's text) sit where the balance is, so the balance steps
    // aside while a round, the tutorial or the pause dialog is on top.
    private void RefreshBalanceVisibility()
    {
        var shown = IsBalanceShown();
        currencyBalanceButton?.SetActive(shown);
        if (shown)
        {
            FadeBalanceIn();
        }
    }

    // ---- tips ----

    public void ShowTipAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText) => ShowTip(tipPosition, anchor, tipText, null);

    public void ShowTipAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText, float duration) =>
        ShowTip(tipPosition, anchor, tipText, duration);

    public void ShowTipWithTextIdAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText) =>
        ShowTip(tipPosition, anchor, Texts.Get(tipText), null);

    public void ShowTipWithTextIdAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText, float duration) =>
        ShowTip(tipPosition, anchor, Texts.Get(tipText), duration);

    private void ShowTip(Vector2 tipPosition, Vector2 anchor, string text, float? duration)
    {
        if (tipView?.GetComponent<TipView>() is not { } view)
        {
            return;
        }

        if (duration is { } d)
        {
            view.ShowTipAtPosition(tipPosition, anchor, text, d);
        }
        else
        {
            view.ShowTipAtPosition(tipPosition, anchor, text);
        }

        tipView.Activate(false);
    }

    public void ShowTimeModeTip()
    {
        if (PlayerPrefs.HasKey(StoredKeys.TimeTip))
        {
            return;
        }

        ShowTipWithTextIdAtPosition(new Vector2(0, -350), new Vector2(0.5f, 1f), "txtTimeTip1", 6f);
        Invoke(ShowTimeModeTip2, 5f);
    }

    public void ShowTimeModeTip2()
    {
        ShowTipWithTextIdAtPosition(new Vector2(0, -350), new Vector2(0.5f, 1f), "txtTimeTip2", 7f);
        PlayerPrefs.SetInt(StoredKeys.TimeTip, 1);
    }

    /// <summary>Takes the tip away, with any tip still due: a round that ends must leave its ribbon and dialogs clear.</summary>
    public void HideTip()
    {
        CancelInvoke(ShowTimeModeTip2);
        if (tipView is { activeSelf: true } tip)
        {
            tip.GetComponent<TipView>()?.HideTip();
        }
    }

    public void ShowBombPlaceTip() => ShowTipWithTextIdAtPosition(new Vector2(0, 1200), new Vector2(0.5f, 0f), "txtBombTip", 4.5f);

    public void ClearCache() => GC.Collect();

    // ---- flying gems ----

    public void PlayAddGemsAnimationAtPosition(Vector3 position, float delay)
    {
        if (ShopButtonGemsIcon is null || SpawnGems(position) is not { } anim)
        {
            return;
        }

        anim.elementMovePosition = ShopButtonGemsIcon.position;
        anim.PlayAddRewardAnimation(delay);
    }

    public void PlayDeductGemsAnimation(Vector3 position, float delay)
    {
        if (ShopButtonGemsIcon is null || SpawnGems(ShopButtonGemsIcon.position) is not { } anim)
        {
            return;
        }

        anim.elementMovePosition = position;
        anim.PlayAddRewardAnimation(delay);
    }

    private RewardAddAnimation? SpawnGems(Vector3 worldPosition)
    {
        var go = Resources.Instantiate(RewardAddAnimation.TemplateName, RuntimeEffectSpawnParent);
        if (go is null)
        {
            return null;
        }

        go.transform.position = worldPosition;
        go.transform.localScale = Vector3.One;
        return go.GetComponent<RewardAddAnimation>();
    }
}

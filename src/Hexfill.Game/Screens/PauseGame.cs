/*
 * Ties the pause of a round to the visibility of a dialog: enabling it pauses the game and
 * disabling it resumes it. The handlers therefore do not resume the round themselves; they only
 * hide the dialog, or hand over to UIController for the way home. Restart may first ask for
 * confirmation, and its answer comes back through the Restart callback.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>The pause dialog: the round stands still while it shows and runs on when it is hidden.</summary>
public sealed class PauseGame : MonoBehaviour
{
    protected override void OnEnable() => GamePlayUI.Instance.PauseGame();

    /// <summary>
    /// Runs however the dialog gets hidden, so a new way of closing it needs no resume call of its
    /// own.
    /// </summary>
    protected override void OnDisable() => GamePlayUI.Instance.ResumeGame();

    public void OnResumeButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// Restarts at once when there is nothing to lose, otherwise only after a confirmation. A score
    /// of 0 or a missing score manager skips the question, since null &gt; 0 is false; a score of 1
    /// already asks.
    /// </summary>
    public void OnRestartButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // A round with points is not thrown away on one click.
        if (GamePlayUI.Instance.scoreManager?.GetScore() > 0)
        {
            UIController.Instance.Confirm(Texts.Get("txtRestart", "Restart"), Texts.Get("txtRestartConfirm",
                "Start again? The score of this round will be lost."), Restart);
            // Nothing has restarted yet at this point; Restart runs only if the confirmation calls
            // it.
            return;
        }

        Restart();
    }

    private void Restart()
    {
        // As a callback this can run after the dialog has been hidden by other means; the round is
        // then running again and must not be reset.
        if (!gameObject.activeSelf)
        {
            return;
        }

        // The new round is set up while the game is still paused; hiding the dialog afterwards
        // starts it through OnDisable.
        GamePlayUI.Instance.RestartGame();
        gameObject.Deactivate();
    }

    public void OnHomeButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Leaving the round is UIController's task, so the dialog does not hide itself here.
        UIController.Instance.OpenHomeScreenFromPauseGame();
    }

    /// <summary>
    /// Shared by Resume and the close button, which do the same thing.
    /// </summary>
    private void Close()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        gameObject.Deactivate();
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.PauseGameName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(860, 900), new Vector2(0, 0)).transform;
        var pause = go.AddComponent<PauseGame>();

        var header = UiKit.Header(panel, new Vector2(860, 170), new Vector2(0, 365));
        UiKit.Picture("Icon", header.transform, "icons/pause", new Vector2(80, 80), new Vector2(-200, 0), UiPalette.Accent);
        UiKit.TagLabel("Title", header.transform, "txtPaused", "Paused", UiKit.TitleSize, UiPalette.Title, new Vector2(420, 120),
            new Vector2(40, 0));

        // One size for the three buttons; their centres are 190 apart, which leaves 30 between
        // buttons 160 high.
        var size = new Vector2(680, 160);
        UiKit.Localize(UiKit.IconTextButton("BtnResume", panel, "icons/play", Texts.Get("txtResume", "Resume"), UiPalette.ButtonPrimary, size,
            new Vector2(0, 130), 60f), "txtResume").onClick += pause.OnResumeButtonPressed;
        UiKit.Localize(UiKit.IconTextButton("BtnRestart", panel, "icons/replay", Texts.Get("txtRestart", "Restart"), UiPalette.ButtonPositive, size,
            new Vector2(0, -60), 60f), "txtRestart").onClick += pause.OnRestartButtonPressed;
        UiKit.Localize(UiKit.IconTextButton("BtnHome", panel, "icons/home", Texts.Get("txtHome", "Home"), UiPalette.ButtonSecondary, size,
            new Vector2(0, -250), 60f), "txtHome").onClick += pause.OnHomeButtonPressed;

        // At x 375 with a size of 110 the right edge is at 430, flush with the panel's half width.
        UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(375, 400), 110f, UiPalette.ButtonSecondary).onClick +=
            pause.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}

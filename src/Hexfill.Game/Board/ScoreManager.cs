/*
 * Keeps the round's score and shows it beside the best score. When a round starts, the listener
 * copies the point values from GamePlayUI and adds the score of any progress data. Each move then
 * goes through AddScore, which changes Score at once and leaves a coroutine to count the label up.
 * ResetGame has to come before a new start, because the start adds to Score rather than setting
 * it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Tween;

using Hexfill.Game.Platform;
using Hexfill.Game.Records;

namespace Hexfill.Game.Board;

/// <summary>The round's score: the score rule, the counting display and the best score of the mode.</summary>
public sealed class ScoreManager : MonoBehaviour
{
    public Text? txtScore;
    public Text? txtBestScore;
    public int Score;
    public int blockScore;
    public int singleLineBreakScore;
    public int multiLineScoreMultiplier;
    public WaitForSeconds scoreIterationWait = new(0.02f);
    public ScoreAnimator? scoreAnimator;

    private readonly Action<GameMode> onGameStarted;

    public ScoreManager()
    {
        onGameStarted = GamePlayUI_OnGameStartedEvent;
    }

    protected override void OnEnable() => GamePlayUI.OnGameStartedEvent += onGameStarted;

    protected override void OnDisable() => GamePlayUI.OnGameStartedEvent -= onGameStarted;

    private void GamePlayUI_OnGameStartedEvent(GameMode currentGameMode)
    {
        var ui = GamePlayUI.Instance;
        blockScore = ui.blockScore;
        singleLineBreakScore = ui.singleLineBreakScore;
        multiLineScoreMultiplier = ui.multiLineScoreMultiplier;
        if (ui.progressData is not null)
        {
            Score = Prefs.Saturated(Score, ui.progressData.score);
        }

        Show(txtScore, Score);
        // A daily round shows the best of that day's records instead of the mode's.
        Show(txtBestScore, ui.isDailyRound && ui.dailyDay is { } day
            ? DailyChallenge.Summary(GameServices.Current.dailyRecords, day).best
            : ProfileManager.Instance.GetBestScore(ui.currentGameMode));
    }

    public void AddScore(int linesCleared, int clearedBlocks, string spriteTag)
    {
        // Lines cleared together are worth more each: with 100 a line and a multiplier of 50, one
        // line gives 100 and three give 3 * (100 + 50 * 2) = 600. No lines give 0.
        var lineScore = linesCleared * (singleLineBreakScore + (multiLineScoreMultiplier * (linesCleared - 1)));
        var last = Score;
        Score = Prefs.Saturated(Prefs.Saturated(last, clearedBlocks * blockScore), lineScore);
        StartCoroutine(SetScore(last, Score));
        if (lineScore > 0)
        {
            scoreAnimator?.Animate(lineScore, spriteTag);
        }
    }

    public IEnumerator SetScore(int lastScore, int currentScore)
    {
        // Integer division drops the remainder: from 100 to 137 the step is 3, nine steps reach
        // 127, and the final Show sets the exact 137. A gain under 10 has step 0 and appears only
        // at the end.
        var step = (currentScore - lastScore) / 10;
        if (txtScore is not null)
        {
            var rect = txtScore.transform;
            rect.LocalScale(new Vector3(1.2f, 1.2f, 1.2f), 0.2f).OnComplete(() => rect.LocalScale(Vector3.One, 0.2f));
        }

        for (var i = 0; i < 9; i++)
        {
            lastScore += step;
            Show(txtScore, lastScore);
            yield return scoreIterationWait;
        }

        Show(txtScore, currentScore);
    }

    public int GetScore() => Score;

    public void ResetGame()
    {
        // A count still running would write its own numbers over the zeros.
        StopAllCoroutines();
        Show(txtScore, 0);
        Show(txtBestScore, 0);
        Score = 0;
    }

    private static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/*
 * Checks how a move turns into points and how they are shown. AddScore updates the total at once
 * while the text counts up to it over later frames, so tests read GetScore immediately but the
 * text after 0.3 s.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;

namespace Hexfill.Game.Tests.Board;

public sealed class ScoreTests
{
    /// <summary>
    /// Four cells give 80, or 20 each. Clearing n lines adds 100 times n(n+1)/2: 100, 300, 600,
    /// then 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 80, "b1")]
    [InlineData(1, 180, "b2")]
    [InlineData(2, 380, "b3")]
    [InlineData(3, 680, "b6")]
    [InlineData(4, 1080, "zz")]
    public void A_four_cell_move_scores_by_the_lines_it_clears(int lines, int expected, string tag)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var popup = f.score.scoreAnimator!;
        f.score.AddScore(lines, 4, tag);

        Assert.Equal(expected, f.score.GetScore());
        f.h.Advance(0.3f);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.score.txtScore!.text);
        var popped = popup.scoereAnim!.currentStateName == "Animate";
        Assert.Equal(lines > 0, popped);
        if (lines > 0)
        {
            // The popup shows the line bonus without the 80 for the cells, so two lines read +300.
            Assert.Equal("+" + (expected - 80), popup.txtAnimatingScore!.text);
            Assert.Equal(ScoreAnimator.GetColor(tag), popup.txtAnimatingScore.color);
        }
    }

    [Theory]
    [InlineData("b1", 47, 179, 226)]
    [InlineData("b4", 78, 211, 31)]
    [InlineData("b5", 211, 194, 31)]
    [InlineData("empty", 255, 255, 255)]
    public void Popup_colours_follow_the_piece_tag(string tag, int r, int g, int b)
    {
        var c = ScoreAnimator.GetColor(tag);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), c);
    }

    [Fact]
    public void A_gain_under_ten_shows_the_old_value_until_the_last_step()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        // Two cells at 3 points gain 6.
        f.score.blockScore = 3;
        f.score.AddScore(0, 2, "b1");
        f.h.Frame();
        Assert.Equal("0", f.score.txtScore!.text);
        f.h.Advance(0.3f);
        Assert.Equal("6", f.score.txtScore.text);
    }

    /// <summary>
    /// The banner needs a stored best that the score had not yet passed: equal at 100 still counts,
    /// while 11 over 10 was already past it.
    /// </summary>
    [Theory]
    [InlineData(0, 90, false)]
    [InlineData(100, 90, true)]
    [InlineData(100, 100, true)]
    [InlineData(10, 11, false)]
    public void The_new_best_banner_shows_on_the_move_that_first_passes_a_stored_best(int best, int before, bool shown)
    {
        var f = new RoundFixture();
        PlayerPrefs.SetInt(StoredKeys.BestScorePrefix + "Classic", best);
        f.Start(GameMode.Classic);
        f.score.Score = before;
        var piece = f.SetPieces(("Shape-4", 0f), ("Shape-4", 0f))[0];
        f.Drop(piece, f.Cell(0, 0));
        Assert.Equal(shown, f.ui.newBestScore!.activeSelf);
        // The banner alone does not write the new best to the profile.
        Assert.Equal(best, ProfileManager.Instance.GetBestScore(GameMode.Classic));
    }
}

/*
 * Checks what ClearFeedback shows when lines are cleared (sparks, flash, shake, callout and streak
 * label) and the stored switch that turns the moving effects off. OpenAtCentre leaves up to three
 * lines one cell short at (4,4), and DropAtCentre completes them with a single piece. The pool
 * test skips the drop and calls OnMove and Burst itself. Effects are read right after the drop and
 * again once the harness clock has been advanced, so moving an Advance call changes what is being
 * checked.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Services;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Tests.Board;

public sealed class ClearFeedbackTests
{
    /// <summary>The first <paramref name="lines"/> of row 4 and the two diagonals 4, full but for their shared cell (4,4).</summary>
    private static RoundFixture OpenAtCentre(int lines, HarnessOptions? options = null)
    {
        // With lines = 0 nothing is filled and the caller just gets a started Classic round, which
        // is what the spark pool test needs.
        var f = new RoundFixture(options);
        f.Start(GameMode.Classic);
        var through = new[] { f.play.GetEntireRow(4), f.play.GetEntireColumnL(4), f.play.GetEntireColumnR(4) };
        foreach (var line in through.Take(lines))
        {
            foreach (var b in line)
            {
                // The centre must stay free: it is the one cell that lies on all three lines, so a
                // piece dropped there completes as many lines as were filled.
                if (b != f.Cell(4, 4) && b.isAvailable)
                {
                    b.PlaceBlock("b2");
                }
            }
        }

        return f;
    }

    private static ClearFeedback Fx(RoundFixture f) => f.play.clearFeedback!;

    /// <summary>Drops a single cell at (4,4), telling what was there before.</summary>
    private static (ClearFeedback fx, RectTransform board, System.Numerics.Vector2 home, Hexfill.Game.Pieces.BlockShape piece, int scoreBefore) DropAtCentre(RoundFixture f)
    {
        // The board's position and the score have to be read before the drop, because the drop
        // adds to the score and may start a shake that moves the board.
        var board = f.play.transform;
        var home = board.anchoredPosition;
        var piece = f.SetPieces(("Shape-1", 0f))[0];
        var scoreBefore = f.score.Score;
        f.Drop(piece, f.Cell(4, 4));
        return (Fx(f), board, home, piece, scoreBefore);
    }

    private static List<Image> ShownSparks(ClearFeedback fx)
    {
        // The search also covers sparkRoot itself, so an Image on the root is filtered out. Pooled
        // sparks stay as children after they burn out, so an empty result means they are hidden,
        // not that they were destroyed.
        var all = new List<Image>();
        fx.sparkRoot!.gameObject.GetComponentsInChildren(all);
        return [.. all.Where(i => i.gameObject != fx.sparkRoot.gameObject)];
    }

    /// <summary>
    /// The expected scores are 20 for the piece plus, for each line, 100 and another 50 for each
    /// further line cleared with it: 20 + 100 = 120, 20 + 2 × 150 = 320, 20 + 3 × 200 = 620. One
    /// line gives sparks and a flash but no callout, and only the three-line case shakes.
    /// </summary>
    [Theory]
    [InlineData(1, null, false, 120)]
    [InlineData(2, "Great!", false, 320)]
    [InlineData(3, "Excellent!", true, 620)]
    public void A_clear_sparks_from_its_cells_in_the_pieces_colour_and_calls_out_and_shakes_by_its_lines(int lines, string? callout, bool shakes, int score)
    {
        var f = OpenAtCentre(lines);
        var (fx, board, home, piece, scoreBefore) = DropAtCentre(f);

        // Every cell of every cleared line sends its sparks, in the dropped piece's picture.
        var cells = new[] { f.play.GetEntireRow(4), f.play.GetEntireColumnL(4), f.play.GetEntireColumnR(4) }.Take(lines).Sum(l => l.Count);
        // The sum counts the shared cell once per line, so three 9-cell lines count as 27 cells,
        // not 25. The pool size caps the result.
        Assert.Equal(Math.Min(ClearFeedback.SparkCount, cells * ClearFeedback.SparksPerCell), fx.liveSparkCount);
        var sparks = ShownSparks(fx);
        Assert.Equal(fx.liveSparkCount, sparks.Count);
        Assert.All(sparks, s => Assert.Same(piece.thisBlockSprite, s.sprite));
        Assert.True(fx.isFlashing);
        Assert.Equal(callout is not null, fx.callout!.gameObject.activeSelf);
        if (callout is not null)
        {
            Assert.Equal(callout, fx.callout.text);
        }

        // The shake is judged by the board's real offset as well as by the flag, so a little time
        // has to pass for the board to have moved.
        f.h.Advance(0.1f);
        Assert.Equal(shakes, fx.isShaking);
        Assert.Equal(shakes, board.anchoredPosition != home);

        // The score is the one the rules give, and everything goes away and puts the board back exactly.
        Assert.Equal(scoreBefore + score, f.score.Score);
        f.h.Advance(1.5f);
        Assert.Equal(0, fx.liveSparkCount);
        Assert.False(fx.isFlashing || fx.isShaking);
        // Compared without a tolerance: a shake that left even a small remainder would let the
        // board drift over many clears.
        Assert.Equal(home, board.anchoredPosition);
        Assert.False(fx.callout.gameObject.activeSelf);
        Assert.Empty(ShownSparks(fx));
    }

    /// <summary>
    /// Each round of the loop bursts a 9-cell row six times, with only 0.05 s before the next, so
    /// sparks are asked for while earlier ones are still alive. The live count has to stay at
    /// SparkCount, and the line counts 4 to 9 all give the same callout.
    /// </summary>
    [Fact]
    public void Four_lines_or_more_are_amazing_and_a_stream_of_clears_reuses_the_same_sparks()
    {
        var f = OpenAtCentre(0);
        var fx = Fx(f);
        var pool = fx.sparkRoot!.childCount;
        var row = f.play.GetEntireRow(4);
        for (var move = 0; move < 6; move++)
        {
            fx.OnMove(4 + move, null);
            fx.Burst(row);
            fx.Burst(row);
            fx.Burst(row);
            fx.Burst(row);
            fx.Burst(row);
            fx.Burst(row);
            Assert.Equal("Amazing!", fx.callout!.text);
            Assert.Equal(ClearFeedback.SparkCount, fx.liveSparkCount);
            f.h.Advance(0.05f);
        }

        // An unchanged child count shows that no spark object was added under load; the next check
        // shows the pool was already at full size before the first burst.
        Assert.Equal(pool, fx.sparkRoot.childCount);
        Assert.Equal(ClearFeedback.SparkCount, pool);
    }

    /// <summary>
    /// A streak of 1 is counted but not shown; the label appears from the second clearing move on.
    /// Both ways of ending a streak are covered: a drop that completes nothing, and the start of a
    /// new round.
    /// </summary>
    [Fact]
    public void Streak_counts_consecutive_clearing_moves_and_a_move_without_a_line_or_a_new_round_ends_it()
    {
        var f = OpenAtCentre(1);
        var fx = Fx(f);
        var label = fx.streakLabel!;
        for (var move = 1; move <= 3; move++)
        {
            var piece = f.SetPieces(("Shape-1", 0f))[0];
            f.Drop(piece, f.Cell(4, 4));
            Assert.Equal(move, fx.streak);
            Assert.Equal(move >= 2, label.gameObject.activeSelf);
            // The row empties cell by cell, so it needs time to finish before it is refilled.
            // Otherwise cells still waiting to clear would be skipped by the isAvailable check and
            // the next drop would not complete the row.
            f.h.Advance(0.6f);

            // The same line again for the next move.
            foreach (var b in f.play.GetEntireRow(4))
            {
                if (b != f.Cell(4, 4) && b.isAvailable)
                {
                    b.PlaceBlock("b2");
                }
            }
        }

        Assert.Equal("Streak ×3", label.text);
        // Row 4 is full again except for its centre, but (0,0) is not on it, so this drop
        // completes no line.
        var quiet = f.SetPieces(("Shape-1", 0f))[0];
        f.Drop(quiet, f.Cell(0, 0));
        Assert.Equal(0, fx.streak);
        Assert.False(label.gameObject.activeSelf);

        // Two direct calls build a streak of 2, the smallest that shows the label, so the new
        // round has something visible to reset.
        fx.OnMove(1, null);
        fx.OnMove(1, null);
        Assert.True(label.gameObject.activeSelf);
        f.ui.StartGamePlay(GameMode.Classic);
        Assert.Equal(0, fx.streak);
        Assert.False(label.gameObject.activeSelf);
    }

    [Fact]
    public void With_reduce_motion_stored_a_clear_keeps_its_callout_but_has_no_sparks_flash_or_shake_and_scores_the_same()
    {
        // The setting is stored before the fixture is built, so the round begins with it already
        // on and no toggle is needed.
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredKeys.ReduceMotion, 1);
        var f = OpenAtCentre(3, new HarnessOptions { store = store });
        Assert.True(ProfileManager.Instance.IsReduceMotionEnabled);
        var (fx, board, home, piece, scoreBefore) = DropAtCentre(f);
        // Twenty steps of 0.02 s cover the first 0.4 s after the drop, starting before any
        // advance, so an effect that only appeared briefly would still be caught.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(0, fx.liveSparkCount);
            Assert.False(fx.isFlashing || fx.isShaking);
            Assert.False(fx.flash!.gameObject.activeSelf);
            Assert.Equal(home, board.anchoredPosition);
            f.h.Advance(0.02f);
        }

        Assert.Equal("Excellent!", fx.callout!.text);
        Assert.Equal(scoreBefore + 620, f.score.Score);
        Assert.Equal(3, f.ui.totalLinesCompleted);
    }

    /// <summary>
    /// The icon shows whether motion is on, the reverse of the stored flag: flag 0 goes with
    /// motion_on and flag 1 with motion_off.
    /// </summary>
    [Fact]
    public void The_settings_motion_switch_stores_our_own_key_shows_its_state_and_takes_effect_at_once()
    {
        var f = new ServicesFixture();
        var settings = f.ui.settingScreen!;
        settings.Activate(true);
        f.h.Advance(0.4f);
        var button = settings.Find("Panel/Entries/BtnReduceMotion/Button")!.GetComponent<ReduceMotionButton>()!;
        Assert.False(ProfileManager.Instance.IsReduceMotionEnabled);
        Assert.Equal("icons/motion_on", button.btnMotionImage!.sprite!.name);

        f.Click(settings, "Panel/Entries/BtnReduceMotion/Button");
        Assert.True(ProfileManager.Instance.IsReduceMotionEnabled);
        Assert.Equal(1, f.h.store.GetInt(StoredKeys.ReduceMotion));
        Assert.Equal("icons/motion_off", button.btnMotionImage.sprite!.name);

        // Our own switch: none of the stored switches of the game change with it, and no preference is logged.
        Assert.False(f.h.store.HasKey(StoredKeys.IsVibrationEnabled) || f.h.store.HasKey(StoredKeys.IsSoundEnabled));
        Assert.Empty(f.Second(GameAnalytics.ANALYTICS_PREFERENCES_EVENT));

        f.h.Advance(0.4f);
        f.Click(settings, "Panel/Entries/BtnReduceMotion/Button");
        Assert.False(ProfileManager.Instance.IsReduceMotionEnabled);
        Assert.Equal(0, f.h.store.GetInt(StoredKeys.ReduceMotion));
        Assert.Equal("icons/motion_on", button.btnMotionImage.sprite!.name);
    }
}

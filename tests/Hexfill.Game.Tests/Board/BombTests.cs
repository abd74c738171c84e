/*
 * Covers the life of a bomb in Blast mode: when one appears, how it counts down, what defuses it
 * and how it ends the round. Tests set the supply's nextBombMoves to decide when a bomb is due,
 * place bombs directly with PlaceBomb, report moves through OnShapePlaced and advance the harness
 * clock to let delayed effects happen. Two tests sample addBombAfterMoves instead, to check the
 * spread of the random intervals.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Presentation.Audio;

namespace Hexfill.Game.Tests.Board;

public sealed class BombTests
{
    private static RoundFixture Blast()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Blast);
        return f;
    }

    /// <summary>
    /// Reports a move without dropping a piece. The 0.7 s is longer than the half second between a
    /// bomb reaching zero and the round ending.
    /// </summary>
    private static void Move(RoundFixture f)
    {
        f.ui.OnShapePlaced();
        f.h.Advance(0.7f);
    }

    [Fact]
    public void A_bomb_comes_after_the_drawn_number_of_moves_and_counts_down_from_the_next_one()
    {
        var f = Blast();
        f.supply.nextBombMoves = 3;
        Move(f);
        Move(f);
        Assert.Empty(f.play.GetAllBombs());
        Assert.False(PlayerPrefs.HasKey(StoredKeys.BombTip));

        Move(f);
        var bomb = Assert.Single(f.play.GetAllBombs());
        // Still at its starting 9: the move that brings a bomb does not count against it.
        Assert.Equal(9, bomb.GetRemainingCounter());
        Assert.True(bomb.isBomb && bomb.isFilled && !bomb.isAvailable && !bomb.thisCollider!.enabled);
        Assert.Equal("9", bomb.thisBomb!.txtCounter!.text);
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.BombTip));
        Assert.Equal(0, f.supply.totalShapesPlacedSinceLastBomb);
        Assert.InRange(f.supply.nextBombMoves, 1, 8);
        Assert.NotEqual(5, f.supply.nextBombMoves);

        // Puts the next bomb out of reach, so the moves that follow change only the bomb under
        // test. Other tests do the same.
        f.supply.nextBombMoves = 100;
        Move(f);
        Assert.Equal(8, bomb.GetRemainingCounter());
        Assert.Equal("8", bomb.thisBomb!.txtCounter!.text);
    }

    [Fact]
    public void With_no_free_cell_a_due_bomb_is_skipped_but_the_count_restarts()
    {
        var f = Blast();
        // Called without a cell to spare, it leaves the whole board full.
        f.FillAllBut();
        f.supply.nextBombMoves = 1;
        f.ui.OnShapePlaced();
        Assert.Empty(f.play.GetAllBombs());
        Assert.Equal(0, f.supply.totalShapesPlacedSinceLastBomb);
    }

    [Fact]
    public void A_bomb_at_zero_ends_the_round_half_a_second_after_the_move()
    {
        var f = Blast();
        f.supply.nextBombMoves = 100;
        // One move left: the next placement takes it to zero. The checks at 0.4 s and 0.6 s then
        // bracket the half-second delay.
        f.Cell(2, 2).PlaceBomb(1);
        f.h.Frame();
        f.ui.OnShapePlaced();
        f.h.Advance(0.4f);
        Assert.False(f.ui.isRoundEnding);
        f.h.Advance(0.2f);
        Assert.True(f.ui.isRoundEnding);
        Assert.Equal(GameOverReason.BOMB_BLAST, f.ui.currentGameOverReason);
    }

    [Fact]
    public void A_line_through_a_bomb_with_one_move_left_defuses_it()
    {
        var f = Blast();
        f.supply.nextBombMoves = 100;
        f.Cell(0, 2).PlaceBomb(1);
        foreach (var b in f.play.GetEntireRow(0))
        {
            // Column 2 already holds the bomb, and column 0 stays open as the one gap for the
            // dropped piece to complete the row.
            if (b.ColumnId is not (0 or 2))
            {
                b.PlaceBlock("b4");
            }
        }

        f.Drop(f.SetPieces(("Shape-1", 0f))[0], f.Cell(0, 0));
        // Well past the half second in which an exploding bomb would have ended the round.
        f.h.Advance(1.5f);
        Assert.False(f.ui.isRoundEnding);
        Assert.Empty(f.play.GetAllBombs());
        Assert.True(f.Cell(0, 2).isAvailable);
        Assert.Equal(0, f.Cell(0, 2).blockImage!.transform.childCount);
    }

    [Fact]
    public void The_rescue_after_an_explosion_removes_bombs_with_four_moves_or_fewer()
    {
        var f = Blast();
        f.supply.nextBombMoves = 100;
        // The counters straddle the limit: 0 and 4 must go, 5 and 9 must stay.
        f.Cell(1, 1).PlaceBomb(0);
        f.Cell(3, 3).PlaceBomb(4);
        f.Cell(5, 5).PlaceBomb(5);
        f.Cell(7, 1).PlaceBomb(9);
        f.h.Frame();
        f.play.PerfromRescueAction(GameOverReason.BOMB_BLAST);
        f.h.Advance(0.5f);

        Assert.Equal([(5, 5, 5), (7, 1, 9)], f.play.GetAllBombInfo().Select(b => (b.rowId, b.columnId, b.remainCounter)));
        Assert.True(f.Cell(1, 1).isAvailable && f.Cell(3, 3).isAvailable);
        Assert.True(f.Cell(1, 1).thisCollider!.enabled);
    }

    [Fact]
    public void Bomb_intervals_are_one_to_eight_but_never_five()
    {
        var f = Blast();
        // Each of the seven values must turn up and no other. With 2000 draws, a value missing by
        // chance is very unlikely.
        var seen = Enumerable.Range(0, 2000).Select(_ => f.ui.addBombAfterMoves()).ToHashSet();
        Assert.Equal([1, 2, 3, 4, 6, 7, 8], seen.Order());
    }

    [Fact]
    public void Bomb_intervals_are_one_or_two_a_tenth_of_the_time_three_or_four_a_quarter_of_the_rest()
    {
        // 20 000 draws: the standard error of a share is at most 0.0035, so ±0.02 is over five of them.
        var f = Blast();
        const int n = 20_000;
        var draws = Enumerable.Range(0, n).Select(_ => f.ui.addBombAfterMoves()).ToArray();
        // The centres follow from the rule: 0.10 for one or two, a quarter of the remaining 0.90 =
        // 0.225 for three or four, and 0.675 for the rest, each ±0.02.
        Assert.InRange(draws.Count(d => d <= 2) / (double)n, 0.08, 0.12);
        Assert.InRange(draws.Count(d => d is 3 or 4) / (double)n, 0.205, 0.245);
        Assert.InRange(draws.Count(d => d >= 6) / (double)n, 0.655, 0.695);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_counter_turns_amber_at_three_red_at_one_pulses_and_ticks_on_its_last_move_and_explodes_at_zero(bool reduceMotion)
    {
        _ = GameSounds.Effects;
        var audio = new RecordingAudioOutput();
        var store = new MemoryKeyValueStore();
        // Stored before the fixture is built, so the round starts with the setting in place.
        store.SetInt(StoredKeys.ReduceMotion, reduceMotion ? 1 : 0);
        var f = new RoundFixture(new HarnessOptions { audio = audio, store = store });
        f.Start(GameMode.Blast);
        f.supply.nextBombMoves = 100;
        f.Cell(2, 2).PlaceBomb(5);
        f.h.Frame();
        var bomb = f.Cell(2, 2).thisBomb!;
        var counter = bomb.txtCounter!;
        var fx = f.play.clearFeedback!;
        // Taken before anything can shake the board, to check at the end that it returns exactly
        // here.
        var home = f.play.transform.anchoredPosition;
        var seen = new List<(int left, Color color, bool pulsing, int ticks)>();
        // Four moves take the counter from 5 to 1. The tick count is cumulative, so 0, 0, 0, 1
        // means a single tick, on reaching one. Reduced motion drops the pulse but keeps the
        // colours and the tick.
        for (var move = 0; move < 4; move++)
        {
            Move(f);
            seen.Add((bomb.remainingCounter, counter.color, bomb.isPulsing, audio.Names().Count(n => n == "countdownTickSound")));
        }

        Assert.Equal(
            [(4, Color.white, false, 0), (3, TimeModeProgresssBar.Amber, false, 0), (2, TimeModeProgresssBar.Amber, false, 0),
                (1, TimeModeProgresssBar.Red, !reduceMotion, 1)],
            seen);
        if (!reduceMotion)
        {
            // Two samples of the scale a moment apart must differ, which shows that the pulse
            // really moves the number and is not just flagged.
            var s1 = counter.transform.localScale.X;
            f.h.Advance(0.13f);
            Assert.NotEqual(s1, counter.transform.localScale.X);
        }

        // The last move: the bomb goes off as the round ends, with debris, a flash and a shake unless motion is reduced.
        f.ui.OnShapePlaced();
        // Just past the half second, while the sparks, flash and shake are still running.
        f.h.Advance(0.55f);
        Assert.True(f.ui.isRoundEnding);
        Assert.Equal(!reduceMotion, fx.liveSparkCount > 0);
        Assert.Equal(!reduceMotion, fx.isFlashing);
        Assert.Equal(!reduceMotion, fx.isShaking);
        f.h.Advance(1f);
        Assert.Equal(home, f.play.transform.anchoredPosition);
        Assert.Equal(0, fx.liveSparkCount);
    }
}

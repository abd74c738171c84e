/*
 * Checks that rounds are recorded correctly and that a record alone is enough to play the same
 * round again. PlayRandomly drops pieces in a RoundFixture's world, the finished round lands in
 * that world's MemoryRoundRecords, and RoundReplay plays it back in a second world whose Snapshot
 * must match. PieceDrop and RoundReplay are handed no world and reach the running game through
 * shared instances, so a test finishes with the player's world before it creates the viewer's.
 * Other tests cover endings, continued rounds, the text form of moves, damaged records and
 * starting the game for a replay.
 */
using System.Text;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Records;

public sealed class RecordedRoundTests
{
    private const int RoundsPerMode = 100;

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Timed)]
    [InlineData(GameMode.Blast)]
    [InlineData(GameMode.Advance)]
    public void Recorded_random_rounds_replay_to_the_same_score_and_board(GameMode mode)
    {
        // The seed differs by mode but is fixed, so a failing round can be reproduced by running
        // the test again.
        var player = new RoundFixture(new HarnessOptions { seed = 1000 + (ulong)mode });
        var played = Records(player);

        // A short countdown, so Timed rounds also run out of time, the moment of which must replay too.
        player.ui.gamePlaySettings!.initialTime = 5;
        var choices = new Random((int)mode);
        var expected = new List<(int score, string board)>();
        for (var i = 0; i < RoundsPerMode; i++)
        {
            player.Start(mode);
            // Between 3 and 44 moves, since the upper bound is exclusive. Short rounds are mostly
            // left for home, while long ones have time to be lost.
            PlayRandomly(player, choices, maxMoves: choices.Next(3, 45));
            var recorded = played.all.Count;
            // A lost round is recorded some frames after it starts ending. Waiting for the record
            // count to grow takes the snapshot at that point, and the 600 frames keep a missing
            // record from hanging the test.
            for (var frames = 0; player.ui.isRoundEnding && played.all.Count == recorded && frames < 600; frames++)
            {
                player.h.Frame();
            }

            // A round still open gets half a second for its last move to play out before the board
            // is read.
            if (!player.ui.isRoundEnding)
            {
                player.h.Advance(0.5f);
            }

            // The snapshot must come before ResetGame, which ends a round still open and thereby
            // writes its Home record. A lost round has its record already, so either way one
            // record is added per pass.
            expected.Add(Snapshot(player));
            player.ui.ResetGame();
            UIController.Instance.gameOverScreen!.DeactivateNow();

            // A round left for home would be continued by the next start; every round here starts afresh.
            GameProgressTracker.Instance.DeleteProgress(mode);
        }

        Assert.Equal(RoundsPerMode, played.all.Count);
        // With 100 rounds this asks for more than 500 pieces, an average above 5 a round.
        Assert.True(played.all.Sum(r => r.piecesPlaced) > RoundsPerMode * 5, "the rounds are played, not just started");

        // Another world, with another seed of its own: the record alone must bring back every round.
        var viewer = new RoundFixture(new HarnessOptions { seed = 77 });
        var replayed = Records(viewer);
        // The countdown is set here as well; with another one, Timed rounds would run out at a
        // different moment than in the player's world.
        viewer.ui.gamePlaySettings!.initialTime = 5;
        var endings = new HashSet<string>();
        for (var i = 0; i < RoundsPerMode; i++)
        {
            var record = played.all[i];
            endings.Add(record.ending);
            var replay = new RoundReplay(record);
            replay.Begin();
            viewer.h.Advance(1f);
            // Game frames and replay steps alternate until the replay is done or reports a
            // problem. The frame limit only guards against a replay that does neither, and the
            // assertions below then fail.
            for (var frames = 0; !replay.isDone && replay.problem is null && frames < 100_000; frames++)
            {
                viewer.h.Frame();
                replay.Update();
            }

            Assert.Null(replay.problem);
            Assert.True(replay.isDone, $"round {i + 1} did not finish its moves");
            var (score, board) = Snapshot(viewer);
            Assert.Equal(expected[i].score, score);
            Assert.Equal(expected[i].board, board);

            // Closes the replayed round if it is still open, so that its own record is the last in
            // the list when it is read below.
            viewer.ui.ResetGame();
            UIController.Instance.gameOverScreen!.DeactivateNow();

            // The replay is itself a round, recorded move for move as the original.
            var again = replayed.all[^1];
            Assert.Equal(record.moves, again.moves);
            Assert.Equal((record.ending, record.score, record.lines, record.piecesPlaced), (again.ending, again.score, again.lines, again.piecesPlaced));
        }

        // The random play reaches both ends of a round: lost and left.
        Assert.Contains(RoundRecord.Home, endings);
        // Timed rounds must run out of time at least once, Blast rounds must lose to a bomb, and
        // the other two modes must fill the grid. The set gathers endings over all rounds, so one
        // such round is enough.
        Assert.Contains(mode == GameMode.Timed ? RoundRecord.TimeOver : mode == GameMode.Blast ? RoundRecord.BombBlast : RoundRecord.GridFilled, endings);
    }

    [Fact]
    public void A_round_is_recorded_once_with_its_figures_and_how_it_ended()
    {
        var f = new RoundFixture();
        var records = Records(f);
        var started = f.h.clock.UtcNow;
        f.Start(GameMode.Classic);
        // Read while the round is running, because the recording of the next round takes its place
        // after the restart.
        var seed = RoundRecorder.Current.recording!.seed;
        var placed = PlayRandomly(f, new Random(3), maxMoves: 4);
        // Moves only the wall clock. The frames played before it do not, which is why the end is
        // expected exactly two minutes after the start.
        f.h.MoveClock(TimeSpan.FromMinutes(2));
        // A restart closes the first round with its own ending and opens the second at once, so no
        // Start call is needed before playing on.
        f.ui.RestartGame();
        f.h.Advance(1f);
        var placedAfterRestart = PlayRandomly(f, new Random(4), maxMoves: 2);
        f.ui.ResetGame();

        // Left for home, then the game over's own reset and a second reset record nothing more.
        f.ui.ResetGame();
        f.Start(GameMode.Classic);
        f.FillAllBut();
        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        // Four seconds let the lost round run through to its game over, where it is recorded; the
        // reset after it must not add a fourth record.
        f.h.Advance(4f);
        f.ui.ResetGame();

        Assert.Equal([RoundRecord.Restart, RoundRecord.Home, RoundRecord.GridFilled], records.all.Select(r => r.ending));
        var first = records.all[0];
        Assert.Equal((GameMode.Classic, placed, seed, false, null), (first.mode, first.piecesPlaced, first.seed, first.rescueUsed, first.startState));
        Assert.Equal(started, first.startedAtUtc);
        Assert.Equal(started + TimeSpan.FromMinutes(2), first.endedAtUtc);
        Assert.True(first.score > 0);
        Assert.All(first.moves, m => Assert.InRange(m.slot, 0, 2));
        // Pairs each move with its successor, so 4 moves give 3 pairs, and the times must strictly
        // rise: two moves with the same time would fail.
        Assert.True(first.moves.Zip(first.moves.Skip(1)).All(p => p.First.timeMs < p.Second.timeMs), "round times run forward");
        Assert.Equal(placedAfterRestart, records.all[1].piecesPlaced);
        // Without this, rounds in which nothing was placed would pass the comparisons of piece
        // counts as 0 against 0.
        Assert.True(placed > 0 && placedAfterRestart > 0);
    }

    [Fact]
    public void The_tutorial_is_not_recorded_and_a_continued_round_keeps_the_saved_round_it_began_from()
    {
        var f = new RoundFixture();
        var records = Records(f);
        f.Start(GameMode.Tutorial);
        f.ui.ResetGame();
        Assert.Empty(records.all);

        f.Start(GameMode.Blast);
        PlayRandomly(f, new Random(5), maxMoves: 3);
        // Gives the game time with the moves on the board before leaving. No progress is deleted
        // here, unlike in the random rounds, so the next start of Blast continues this round.
        f.h.Advance(1.5f);
        f.ui.ResetGame();
        f.Start(GameMode.Blast);
        f.ui.ResetGame();

        Assert.Equal(2, records.all.Count);
        Assert.Null(records.all[0].startState);
        Assert.Contains("\"gridData\"", records.all[1].startState ?? "", StringComparison.Ordinal);
        // A result other than null is the reason against a replay; a round that began from a saved
        // one has such a reason.
        Assert.NotNull(RoundReplay.CannotReplay(records.all[1]));
    }

    /// <summary>
    /// A placed piece is written as five numbers, the time last, and entries are parted by
    /// semicolons. A count of -1 stands for no list at all. "0,3,2,0" lacks its fifth number, so
    /// move 1 is named; in "0,3,2,0,15;x" the first entry is fine and move 2 is named. 99999999999
    /// is beyond the range of a 32-bit integer and is refused, not cut down.
    /// </summary>
    [Theory]
    [InlineData("0,3,2,0,1520;R,40210;2,0,0,5,41000", 3, null)]
    [InlineData("", 0, null)]
    [InlineData("0,3,2,0", -1, "move 1 is damaged")]
    [InlineData("0,3,2,0,15;x", -1, "move 2 is damaged")]
    [InlineData("0,-3,2,0,15", -1, "move 1 is damaged")]
    [InlineData("0,3,2,0,99999999999", -1, "move 1 is damaged")]
    public void Move_text_reads_back_what_it_wrote_and_names_a_damaged_move(string text, int count, string? error)
    {
        var moves = MoveText.Read(text, out var problem);
        Assert.Equal(error, problem);
        Assert.Equal(count, moves?.Count ?? -1);
        if (moves is not null)
        {
            Assert.Equal(text, MoveText.Write(moves));
        }
    }

    [Fact]
    public void A_damaged_record_stops_its_replay_with_the_move_that_went_wrong()
    {
        var player = new RoundFixture();
        var records = Records(player);
        player.Start(GameMode.Classic);
        PlayRandomly(player, new Random(9), maxMoves: 3);
        player.ui.ResetGame();
        var record = records.all[0];

        // The second move sent to a cell the first one already filled.
        var first = record.moves[0];
        // Only the target cell changes; slot, turn and time stay, so the second move fails for its
        // place and nothing else.
        record.moves[1] = record.moves[1] with { row = first.row, column = first.column };
        var viewer = new RoundFixture(new HarnessOptions { seed = 5 });
        var replay = new RoundReplay(record);
        replay.Begin();
        for (var frames = 0; replay.problem is null && !replay.isDone && frames < 2000; frames++)
        {
            replay.Update();
            viewer.h.Frame();
        }

        Assert.Equal("move 2 of 3: the piece does not fit there", replay.problem);
        // The first move was made and stays counted; the replay stops at the failing one and does
        // not try the third.
        Assert.Equal(1, replay.movesMade);
    }

    /// <summary>
    /// The same recorded round is used whole, with its second move sent to a filled cell, or asked
    /// for under a number that is not kept.
    /// </summary>
    [Theory]
    [InlineData("whole", 2f, "finished with")]
    [InlineData("damaged", 4f, "stopped: move 2 of")]
    [InlineData("missing", 1f, "not possible, there is no round 9")]
    public void The_game_started_for_a_replay_plays_the_round_or_says_why_it_cannot(string kind, float speed, string logged)
    {
        var player = new RoundFixture();
        player.Start(GameMode.Classic);
        PlayRandomly(player, new Random(11), maxMoves: 6);
        player.ui.ResetGame();
        var record = Records(player).all[0];
        if (kind == "damaged")
        {
            record.moves[1] = record.moves[1] with { row = record.moves[0].row, column = record.moves[0].column };
        }

        var h = new GameHarness();
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        var kept = new MemoryRoundRecords();
        kept.Add(record);
        // The records must be in place before the scene is built, because the build is told which
        // of them to replay.
        GameServices.Of(h.world).roundRecords = kept;
        GameScene.Build(h.world, new GameSceneOptions { replayRound = kind == "missing" ? 9 : 1, replaySpeed = speed });
        h.Frame();
        // Speed is applied through the world's time scale as soon as a replay starts. With no
        // round to play it stays at 1, and after 30 seconds it must be back at 1 in all three
        // cases.
        Assert.Equal(kind == "missing" ? 1f : speed, h.world.timeScale);
        h.Advance(30f);

        Assert.Contains(h.Log, l => l.StartsWith("Replay of round ", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(h.Log, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Equal(1f, h.world.timeScale);
        var message = h.Find("CommonMessageScreen");
        // The pattern also counts an absent message screen as not shown, so the whole round passes
        // whether the screen is hidden or was never found.
        Assert.Equal(kind != "whole", message is { activeSelf: true });
        if (kind == "whole")
        {
            Assert.Equal(record.score, GamePlayUI.Instance.scoreManager!.GetScore());
            // Started this way, the replay leaves no record of its own, unlike the replays driven
            // by hand in the tests above.
            Assert.Single(kept.all);
        }
        else
        {
            Assert.Contains(kind == "damaged" ? "move 2" : "cannot be replayed", message!.GetComponent<CommonMessageScreen>()!.txtDescription!.text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The cast expects the fixture's world to use in-memory records and throws if it has another
    /// kind.
    /// </summary>
    private static MemoryRoundRecords Records(RoundFixture f) => (MemoryRoundRecords)GameServices.Of(f.h.world).roundRecords;

    /// <summary>
    /// Drops pieces where they fit, chosen by <paramref name="choices"/> (never the game's own random
    /// numbers), with a pause of a human's length between moves, until the round ends or the moves run out;
    /// the number placed.
    /// </summary>
    internal static int PlayRandomly(RoundFixture f, Random choices, int maxMoves)
    {
        var drop = new PieceDrop();
        // Lists the cells once, going by each row's own length. The list is copied for every
        // shuffle, so its order here stays the same.
        var cells = new List<(int row, int column)>();
        for (var r = 0; r < f.play.allRows.Count; r++)
        {
            for (var c = 0; c < f.play.allRows[r].Count; c++)
            {
                cells.Add((r, c));
            }
        }

        var count = 0;
        for (var move = 0; move < maxMoves && !f.ui.isRoundEnding; move++)
        {
            // A pause from 0.15 to just under 0.75 seconds. The round can end during it, for
            // instance when the countdown runs out, so the state is checked again before a piece
            // is dropped.
            f.h.Advance(0.15f + ((float)choices.NextDouble() * 0.6f));
            if (f.ui.isRoundEnding)
            {
                break;
            }

            var placed = false;
            foreach (var slot in Shuffled(choices, [0, 1, 2]))
            {
                if (f.supply.allShapeContainers[slot].blockShape is not { IsAlive: true } piece)
                {
                    continue;
                }

                // Turns are steps of 60 degrees, 0 to 5. A piece that cannot turn is tried only as
                // it lies: 120 degrees gives 2, and 360 gives 6, which the remainder brings back
                // to 0.
                var turns = piece.CanTurn ? Shuffled(choices, [0, 1, 2, 3, 4, 5]) : [(int)MathF.Round(piece.GetOrientation() / 60f) % 6];
                foreach (var turn in turns)
                {
                    foreach (var (row, column) in Shuffled(choices, [.. cells]))
                    {
                        if (f.play.allRows[row][column].isFilled || !f.play.allRows[row][column].isAvailable)
                        {
                            continue;
                        }

                        // Drop answers null when the piece was placed and a reason when it was
                        // not, so a refusal just leads on to the next cell.
                        if (drop.Drop(new RecordedMove(slot, row, column, turn, 0)) is null)
                        {
                            placed = true;
                            break;
                        }
                    }

                    // The slot is looked at again because the piece may be gone after the
                    // attempts; further turns would then have nothing to drop.
                    if (placed || f.supply.allShapeContainers[slot].blockShape is null)
                    {
                        break;
                    }
                }

                if (placed)
                {
                    break;
                }
            }

            // A move for which nothing fitted still uses up one of maxMoves, so the result can be
            // lower than maxMoves even if the round has not ended.
            count += placed ? 1 : 0;
        }

        return count;
    }

    /// <summary>The score and the board as they stand.</summary>
    private static (int score, string board) Snapshot(RoundFixture f)
    {
        // An empty cell is written as a dot and a filled one as its sprite tag, a bomb adds a star
        // and its counter, and a slash ends the row. A filled cell with tag T and a bomb at 7
        // reads "T*7 ", so a counter that is off by one shows up as a difference.
        var board = new StringBuilder();
        foreach (var row in f.play.allRows)
        {
            foreach (var b in row)
            {
                board.Append(b.isFilled ? b.assignedSpriteTag : ".");
                if (b.isBomb && b.thisBomb is { } bomb)
                {
                    board.Append('*').Append(bomb.remainingCounter);
                }

                board.Append(' ');
            }

            board.Append('/');
        }

        return (f.score.GetScore(), board.ToString());
    }

    /// <summary>
    /// Shuffles the given array in place and returns that same array, so callers pass a fresh one.
    /// </summary>
    private static int[] Shuffled(Random choices, int[] items)
    {
        choices.Shuffle(items);
        return items;
    }

    private static (int, int)[] Shuffled(Random choices, (int, int)[] items)
    {
        choices.Shuffle(items);
        return items;
    }
}

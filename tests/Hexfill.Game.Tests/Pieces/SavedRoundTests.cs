/*
 * Follows a round out to its stored JSON text and back into play. Each test builds a RoundFixture,
 * plays a few moves or puts a text under the mode's key, and then compares the stored text, the
 * board, the slots and the counters. A save is made either by calling SaveProgress or by letting
 * about a second pass after a drop; StartGamePlay is where a stored text is picked up. A restart
 * is played by a second fixture that is given the first one's store, so the stored text has to be
 * complete before that fixture starts its round.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Pieces;

public sealed class SavedRoundTests
{
    /// <summary>
    /// Each gridData string is one row, its cells joined by commas and written as availability, a
    /// dash and the sprite tag. The 3x3 board has rows of two, three and two cells, so filling
    /// (0,1), (1,1) and (1,2) gives the three False-b1 entries. An empty slot keeps its place in
    /// the list with an empty shapeName.
    /// </summary>
    private const string Example =
        "{\"gridData\":[\"True-empty,False-b1\",\"True-empty,False-b1,False-b1\",\"True-empty,True-empty\"]," +
        "\"currentShapesInfo\":[{\"isAdvanceShape\":false,\"shapeName\":\"Shape-1\",\"shapeRotation\":0.0}," +
        "{\"isAdvanceShape\":false,\"shapeName\":\"\",\"shapeRotation\":0.0}," +
        "{\"isAdvanceShape\":false,\"shapeName\":\"Shape-3_Rot\",\"shapeRotation\":300.0}]," +
        "\"allBombInfo\":[],\"score\":60,\"totalLinesCompleted\":0,\"rescueDone\":false,\"remainingTimer\":0," +
        "\"totalShapesPlaced\":1,\"totalShapesPlacedSinceLastBomb\":1,\"totalShapesPlacedCurrentGame\":1}";

    [Fact]
    public void The_example_round_is_written_character_for_character()
    {
        var f = new RoundFixture();
        // The size is set before Start, because the round has to be laid out with the two, three
        // and two cells that the example text lists.
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = BoardSize.BoardSize_3X3;
        f.Start(GameMode.Classic);
        f.SetPiecesNow(("Shape-1", 0f), ("Shape-1", 0f), ("Shape-3_Rot", 0f));

        // One three-cell b1 piece placed, the middle slot used, the last piece turned once by a tap.
        foreach (var (r, c) in new[] { (0, 1), (1, 1), (1, 2) })
        {
            f.Fill(r, c, "b1");
        }

        var slots = f.supply.allShapeContainers;
        // Destroying the piece does not clear the slot's own reference, so both are done; the slot
        // is then saved with an empty name.
        f.h.world.DestroyImmediate(slots[1].blockShape!.gameObject);
        slots[1].blockShape = null;
        // One tap turns a piece by -60 degrees, which the saved text holds as 300.0.
        slots[2].blockShape!.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, -60f);
        f.score.Score = 60;
        f.supply.totalShapesPlaced = f.supply.totalShapesPlacedSinceLastBomb = f.supply.totalShapesPlacedCurrentGame = 1;

        // Called directly, so the text is there at once without waiting out the delay that follows
        // a real move.
        GameProgressTracker.Instance.SaveProgress();
        Assert.Equal(Example, PlayerPrefs.GetString(StoredKeys.GameProgressPrefix + "Classic"));

        // Reading the example and writing it again must give the same characters, which shows that
        // the reader drops no field and that number formats and field order hold.
        var read = ProgressDataJson.Read(Example, out var error);
        Assert.Null(error);
        Assert.Equal(Example, ProgressDataJson.Write(read!));
    }

    [Fact]
    public void A_blast_round_comes_back_after_a_restart_with_its_board_bombs_slots_and_counters()
    {
        var first = new RoundFixture();
        first.Start(GameMode.Blast);
        // The next bomb is put far off, so the one placed by hand is the only entry expected in
        // allBombInfo.
        first.supply.nextBombMoves = 100;
        // The counter starts at 5 and the single drop below takes it to 4, the value looked for in
        // the saved text and again after the restart.
        first.Cell(6, 2).PlaceBomb(5);
        first.Fill(8, 4, "b6");
        var pieces = first.SetPieces(("Shape-2", 120f), ("Shape-4_Hook", 240f), ("Adv-5_Bar", 60f));
        first.Drop(pieces[0], first.Cell(4, 4));
        // The save comes about one second after the drop: at 0.9 s there is still none, at 1.1 s
        // it is written.
        first.h.Advance(0.9f);
        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Blast));
        first.h.Advance(0.2f);
        var saved = PlayerPrefs.GetString(StoredKeys.GameProgressPrefix + "Blast");
        Assert.Contains("\"allBombInfo\":[{\"rowId\":6,\"columnId\":2,\"remainCounter\":4}]", saved);

        // Only the store is handed on, together with a seed for the new fixture, so what matches
        // below has come through the saved text.
        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 7 });
        again.Start(GameMode.Blast);
        Assert.Equal(first.score.Score, again.score.Score);
        Assert.Equal(first.score.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), again.score.txtScore!.text);
        Assert.Equal("b6", again.Cell(8, 4).assignedSpriteTag);
        Assert.False(again.Cell(8, 4).isAvailable);
        Assert.Equal(4, again.Cell(6, 2).GetRemainingCounter());
        Assert.Equal(first.play.allRows.SelectMany(r => r).Select(b => b.isAvailable), again.play.allRows.SelectMany(r => r).Select(b => b.isAvailable));
        // The first slot's piece was placed before the save, and the slot comes back empty instead
        // of being given a new piece.
        Assert.Null(again.supply.allShapeContainers[0].blockShape);
        Assert.Equal(["Shape-4_Hook", "Adv-5_Bar"], again.supply.allShapeContainers.Skip(1).Select(s => s.blockShape!.name));
        Assert.Equal(240f, again.supply.allShapeContainers[1].blockShape!.GetOrientation(), 3);
        Assert.True(again.supply.allShapeContainers[2].blockShape!.isAdvanceShape);
        Assert.Equal(1, again.supply.GetTotalShapesPlacedCurrentGame());

        // Lost: 3.5 s into the end sequence the key is gone.
        again.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        again.h.Advance(3.6f);
        Assert.False(again.h.store.HasKey(StoredKeys.GameProgressPrefix + "Blast"));
    }

    /// <summary>
    /// In turn: text that is not JSON, JSON whose root is an array, a string where a list belongs,
    /// a string where a number belongs, and the same kind of mismatch inside a list entry. Each is
    /// turned down as a whole with a single log line.
    /// </summary>
    public static TheoryData<string, int> Broken => new()
    {
        { "not json at all", 1 },
        { "[1,2,3]", 1 },
        { "{\"gridData\":\"True-empty\"}", 1 },
        { "{\"score\":\"ten\"}", 1 },
        { "{\"currentShapesInfo\":[{\"shapeRotation\":\"x\"}]}", 1 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_stored_text_that_is_no_saved_round_starts_a_new_round_with_one_log_line(string stored, int lines)
    {
        var f = new RoundFixture();
        // Stored after the fixture exists, so that it lands in that fixture's store, and before
        // Start, which reads it.
        PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Classic", stored);
        f.Start(GameMode.Classic);

        // With no progress data the round counts as new: the board is free and all slots are
        // filled.
        Assert.Null(f.ui.progressData);
        Assert.All(f.play.allRows.SelectMany(r => r), b => Assert.True(b.isAvailable));
        Assert.All(f.supply.allShapeContainers, s => Assert.NotNull(s.blockShape));
        Assert.Equal(lines, f.h.Log.Count(l => l.StartsWith("Saved round gameProgress_Classic", StringComparison.Ordinal)));
    }

    [Fact]
    public void Entries_that_do_not_fit_are_skipped_and_the_rest_is_used()
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = BoardSize.BoardSize_3X3;
        // Row 0 has two cells, so "False-b2" fills the first, "nodash" leaves the second alone and
        // the third entry has nowhere to go. The fourth gridData string has no row on this board,
        // and a null allBombInfo must not stop the rest from being read.
        PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Classic",
            "{\"score\":30,\"rescueDone\":true,\"gridData\":[\"False-b2,nodash,False-\",\"maybe-b4,True-empty,False-b1,False-b1\",\"True-empty,True-empty\",\"False-b3\"]," +
            "\"currentShapesInfo\":[{\"shapeName\":null,\"shapeRotation\":1},{\"isAdvanceShape\":false,\"shapeName\":\"Gone\",\"shapeRotation\":0}," +
            "{\"isAdvanceShape\":true,\"shapeName\":\"Adv-5_Bar\",\"shapeRotation\":60}],\"allBombInfo\":null}");
        f.Start(GameMode.Classic);

        Assert.Equal(30, f.score.Score);
        Assert.True(f.ui.rescueDone);
        Assert.Equal("b2", f.Cell(0, 0).assignedSpriteTag);
        Assert.True(f.Cell(0, 1).isAvailable);

        // A truth value that does not read counts as occupied; the fourth entry has no cell in a row of three.
        Assert.Equal("b4", f.Cell(1, 0).assignedSpriteTag);
        Assert.True(f.Cell(1, 1).isAvailable);
        Assert.False(f.Cell(1, 2).isAvailable);
        Assert.All(f.play.GetEntireRow(2), b => Assert.True(b.isAvailable));
        // A null name and a name the catalogue lacks both leave their slot empty; the third entry
        // still goes to the third slot, so the places do not shift.
        Assert.Null(f.supply.allShapeContainers[0].blockShape);
        Assert.Null(f.supply.allShapeContainers[1].blockShape);
        Assert.Equal("Adv-5_Bar", f.supply.allShapeContainers[2].blockShape!.name);
    }

    [Fact]
    public void A_mode_that_does_not_save_never_writes_its_key()
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.saveProgress = false;
        f.Start(GameMode.Classic);
        f.Drop(f.SetPieces(("Shape-1", 0f))[0], f.Cell(0, 0));
        // 1.5 s is well past the one-second wait after which a saving mode would have written its
        // key.
        f.h.Advance(1.5f);
        Assert.False(f.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
    }

    /// <summary>
    /// The countdown is 60 s long: 90 saved seconds are cut to 60, while 25 lie within it and are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(90, 60f)]
    [InlineData(25, 25f)]
    public void A_timed_round_resumes_with_its_saved_seconds_kept_within_the_countdown(int saved, float expected)
    {
        var f = new RoundFixture();
        PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Timed", "{\"remainingTimer\":" + saved + ",\"score\":140,\"totalLinesCompleted\":1}");
        // No time is advanced after the start, so the remaining seconds can be compared exactly
        // before the countdown runs.
        f.ui.StartGamePlay(GameMode.Timed);
        Assert.Equal(expected, f.ui.timeModeProgresssBar!.remainingTime);
        Assert.Equal(1, f.ui.totalLinesCompleted);
        Assert.Equal("140", f.score.txtScore!.text);
    }
    /// <summary>
    /// Resuming and saving must be exact opposites in each of these modes, otherwise a round would
    /// change a little with each restart.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Timed)]
    [InlineData(GameMode.Blast)]
    [InlineData(GameMode.Advance)]
    public void A_resumed_round_saved_at_once_writes_back_what_it_was_resumed_from(GameMode mode)
    {
        var first = new RoundFixture();
        first.Start(mode);
        first.supply.nextBombMoves = 100;
        first.Cell(1, 1).PlaceBomb(4);
        var pieces = first.SetPieces(("Shape-2", 0f), ("Shape-3", 0f), ("Shape-1", 0f));
        first.Drop(pieces[0], first.Cell(4, 4));
        first.Drop(pieces[2], first.Cell(6, 2));
        // Both drops are made without time passing between them, and 1.2 s takes the round past
        // the save that follows.
        first.h.Advance(1.2f);
        var saved = first.h.store.GetString(GameProgressTracker.GetKey(mode));
        // Makes sure the text was written after both placements; comparing two empty or early
        // texts would prove nothing.
        Assert.Contains("\"totalShapesPlacedSinceLastBomb\":2", saved, StringComparison.Ordinal);

        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 11 });
        // Saved again before any time passes, so neither the Timed countdown nor a slot refill can
        // alter the state in between.
        again.ui.StartGamePlay(mode);
        GameProgressTracker.Instance.SaveProgress();
        Assert.Equal(saved, again.h.store.GetString(GameProgressTracker.GetKey(mode)));
    }
}

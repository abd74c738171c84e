/*
 * Checks keyboard play on the whole scene: taking pieces from slots, moving them by a cursor,
 * turning, dropping, cancelling and pausing. Tests of a single action enter a round directly
 * through InRound and send keys with KeyPlayer, which holds each key down for one frame and
 * releases it in the next. The last two tests start at the home screen instead and let KeyPlayer
 * find its own moves. After a piece is taken, the tests that look at its size, place or preview
 * first let 0.35 s pass for the lift.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Pieces;

public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Loads the mode straight away, past the home screen, and gives the round's screen a second to
    /// come up before keys are sent. The key player gets no press action, so it writes to the
    /// engine's key state itself.
    /// </summary>
    private static (SceneFixture f, KeyPlayer keys) InRound(GameMode mode)
    {
        var f = new SceneFixture();
        f.Settle();
        f.ui.LoadGamePlay(mode);
        f.h.Advance(1f);
        return (f, new KeyPlayer(f));
    }

    private static IEnumerable<Block> Cells() => GamePlay.Instance.allRows.SelectMany(r => r);

    /// <summary>
    /// A snapshot: the list keeps the cells that were free at the time of the call, even when they
    /// are filled later.
    /// </summary>
    private static List<Block> FreeCells() => [.. Cells().Where(b => b.isAvailable)];

    [Fact]
    public void A_piece_dropped_with_keys_lands_on_the_cells_its_preview_showed()
    {
        var (f, keys) = InRound(GameMode.Classic);
        // Read before any key is sent, so the check below proves that key 1 took this very piece
        // from the first slot.
        var piece = f.h.Get("GamePlay").GetComponentInChildren<ShapeContainer>()!.blockShape!;
        keys.Tap(KeyCode.Alpha1);
        f.h.Advance(0.35f);
        Assert.Same(piece, keys.play.heldShape);
        Assert.Equal(1f, piece.transform.localScale.X, 3);

        keys.Tap(KeyCode.LeftArrow);
        keys.Tap(KeyCode.W);
        Assert.True(keys.Previewing);
        // Copied, because the drop destroys the piece and its own list cannot be relied on
        // afterwards.
        var preview = piece.highlightingBlocks.ToList();
        var before = FreeCells();

        keys.Tap(KeyCode.Space);
        f.h.Advance(0.2f);
        Assert.False(piece.IsAlive);
        // Cells that were free before the drop and are not now. Both lists are sorted by row and
        // column below, so only the set of cells matters, not the order in which they were filled.
        var taken = before.Where(b => !b.isAvailable).ToList();
        Assert.Equal(preview.OrderBy(b => b.RowId).ThenBy(b => b.ColumnId), taken.OrderBy(b => b.RowId).ThenBy(b => b.ColumnId));
        // The score is the cell count times blockScore with nothing added: a three-cell piece
        // earns three times blockScore.
        Assert.Equal(piece.activeBlocks.Count * f.round.blockScore, f.round.scoreManager!.Score);
        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Escape, false)]
    public void A_refused_drop_and_escape_send_the_piece_back_to_its_slot(KeyCode key, bool boardFull)
    {
        var (f, keys) = InRound(GameMode.Classic);
        if (boardFull)
        {
            // Filling cells directly is not a drop: the full lines stay and the score remains 0,
            // so the piece has nowhere to preview and Return must be refused.
            foreach (var b in Cells())
            {
                b.PlaceBlock("b2");
            }
        }

        keys.Tap(KeyCode.Alpha2);
        f.h.Advance(0.35f);
        var piece = keys.play.heldShape!;
        Assert.Equal(!boardFull, keys.Previewing);

        keys.Tap(key);
        f.h.Advance(0.4f);
        Assert.Null(keys.play.heldShape);
        Assert.Same(piece, piece.transform.parent!.gameObject.GetComponent<ShapeContainer>()!.blockShape);
        // Zero is relative to the container the piece hangs in, so together with the parent check
        // this means it is back in the middle of its slot.
        Assert.Equal(Vector3.Zero, piece.transform.localPosition);
        Assert.Equal(f.round.currentModeSettings.shapeInactiveSize, piece.transform.localScale.X, 3);
        Assert.Empty(piece.highlightingBlocks);
        Assert.Equal(0, f.round.scoreManager!.Score);
    }

    [Fact]
    public void A_piece_moved_with_a_key_onto_a_spot_lights_the_line_it_would_complete_at_once()
    {
        var (f, keys) = InRound(GameMode.Classic);
        var board = GamePlay.Instance;
        var supply = board.blockShapeController!;
        var slot = supply.allShapeContainers[0];
        // Swaps whatever piece the round dealt for a single cell, which can fill the one gap made
        // below. The old piece is detached, destroyed and forgotten first, so the slot is empty
        // when it is filled again.
        slot.blockShape!.transform.SetParent(null, false);
        f.h.world.DestroyImmediate(slot.blockShape.gameObject);
        slot.blockShape = null;
        var single = f.round.gamePlaySettings!.standardBlockShapesInfo.First(i => i.blockShape.name == "Shape-1");
        supply.FillShapeInContainer(slot, single, 0f);
        f.h.Advance(1f);

        // The diagonal through the cell right of the middle lacks only that cell.
        var target = board.allRows[4][5];
        foreach (var b in board.GetEntireColumnL(target.ColumnIdL).Where(b => b != target))
        {
            b.PlaceBlock("b2");
        }

        keys.Tap(KeyCode.Alpha1);
        f.h.Advance(0.35f);
        // The cursor starts on the middle cell (4,4), which is not on the prepared diagonal, so
        // nothing is lit yet. One step right reaches (4,5), the gap.
        Assert.Same(board.allRows[4][4], keys.play.cursorBlock);
        Assert.Empty(board.highlightingColumnsL);

        keys.Tap(KeyCode.RightArrow);
        // No time is advanced beyond the two frames of the key tap, so the light must come with
        // the move itself.
        Assert.Same(target, keys.play.cursorBlock);
        Assert.True(keys.Previewing);
        Assert.Equal([target.ColumnIdL], board.highlightingColumnsL);
    }

    [Theory]
    [InlineData(GameMode.Advance, -60f)]
    [InlineData(GameMode.Classic, 0f)]
    public void R_turns_the_held_piece_only_where_the_mode_allows_turning(GameMode mode, float turn)
    {
        var (f, keys) = InRound(mode);
        keys.Tap(KeyCode.Alpha1);
        f.h.Advance(0.35f);
        var piece = keys.play.heldShape!;
        var cursor = keys.play.cursorBlock!.transform.position;
        var before = piece.GetOrientation();

        keys.Tap(KeyCode.R);
        f.h.Advance(0.4f);
        Assert.Same(piece, keys.play.heldShape);
        // Adding 360 before the remainder keeps the expected angle from going negative: 0 - 60
        // becomes 300, and with no turn the angle stays as it was.
        Assert.Equal((before + turn + 360f) % 360f, piece.GetOrientation(), 2);

        // The piece turns about its first cell, which stays over the cursor.
        var first = piece.activeBlocks[0].position;
        Assert.Equal(cursor.X, first.X, 3);
        Assert.Equal(cursor.Y, first.Y, 3);
    }

    [Fact]
    public void Enter_and_tab_take_pieces_and_put_the_held_one_back()
    {
        var (f, keys) = InRound(GameMode.Classic);
        var slots = f.h.Get("GamePlay").GetComponent<KeyboardPlay>()!.slots;

        // With nothing held, Enter takes the first slot's piece.
        keys.Tap(KeyCode.Return);
        Assert.Same(slots[0].blockShape, keys.play.heldShape);
        // Key 3 trades the held first piece for the third; Tab then goes on from the last slot and
        // wraps round to the first.
        keys.Tap(KeyCode.Alpha3);
        keys.Tap(KeyCode.Tab);
        Assert.Same(slots[0].blockShape, keys.play.heldShape);
        Assert.False(slots[2].blockShape!.shouldDrag);

        var keysState = f.h.world.eventSystem.keys;
        // Shift stays down across the whole Tab tap, which reverses the direction: from the first
        // slot it wraps back to the third.
        keysState.PressKey(KeyCode.LeftShift);
        keys.Tap(KeyCode.Tab);
        keysState.ReleaseKey(KeyCode.LeftShift);
        Assert.Same(slots[2].blockShape, keys.play.heldShape);
    }

    [Fact]
    public void P_pauses_the_round_and_puts_a_held_piece_back()
    {
        var (f, keys) = InRound(GameMode.Classic);
        keys.Tap(KeyCode.Alpha1);
        keys.Tap(KeyCode.P);
        f.Settle();
        Assert.Equal("PauseGame", f.ui.Peek());
        Assert.Null(keys.play.heldShape);

        // Keys pressed over the pause screen are the menu's, not the pieces'.
        keys.Tap(KeyCode.Alpha1);
        Assert.Null(keys.play.heldShape);
    }

    [Fact]
    public void The_keyboard_alone_plays_from_the_home_screen_to_game_over()
    {
        var f = new SceneFixture();
        f.Settle();
        var moves = new KeyPlayer(f).PlayClassicToGameOver();
        Assert.Equal("GameOver", f.ui.Peek());
        Assert.True(moves >= 5, $"only {moves} moves were made");
        Assert.True(f.h.store.GetInt(StoredKeys.BestScorePrefix + "Classic", 0) > 0);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void On_a_first_start_the_keyboard_plays_the_tutorial_through_to_a_classic_round()
    {
        // With the tutorial not yet done, choosing Classic leads into it first, and the round
        // opens once it is finished.
        var f = new SceneFixture(tutorialDone: false);
        f.Settle();
        var moves = new KeyPlayer(f).PlayTutorialIntoClassic();
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.Equal(GameMode.Classic, f.round.currentGameMode);
        Assert.True(moves >= 2, $"only {moves} tutorial moves were made");
        Assert.Equal(1, f.h.store.GetInt(StoredKeys.TutorialShown, 0));
        Assert.Empty(f.Exceptions);
    }
}

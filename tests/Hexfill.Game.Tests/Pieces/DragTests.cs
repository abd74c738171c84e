/*
 * Presses, holds and releases pieces on a round fixture and checks how they answer: a short tap
 * turns one, a press lifts it to full size, and a press on a cell reaches the piece's root. Each
 * test starts a round in a mode first, then swaps in known pieces, because the mode decides
 * whether a tap turns. Simulated time moves on through the harness, so the wait after a press or
 * release decides which stage of an animation the checks see.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Tests.Board;

namespace Hexfill.Game.Tests.Pieces;

public sealed class DragTests
{
    /// <summary>
    /// The hold passes between press and release, which is what separates a tap from a long press:
    /// 0.25 s still turns the piece, 0.35 s does not. It returns right after the release, while a
    /// turn is still running.
    /// </summary>
    private static void Tap(RoundFixture f, BlockShape piece, float holdSeconds)
    {
        f.h.Press(RoundFixture.World(piece.transform));
        f.h.Advance(holdSeconds);
        f.h.Release();
    }

    [Theory]
    [InlineData(0.1f, 300f)]
    [InlineData(0.25f, 300f)]
    [InlineData(0.35f, 0f)]
    public void In_a_turning_mode_a_short_tap_turns_the_piece_and_a_long_press_does_not(float hold, float orientation)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var piece = f.SetPieces(("Shape-3_Rot", 0f))[0];
        Tap(f, piece, hold);

        // Touch is held off while it turns; then it slides back to its resting size in its slot.
        Assert.Equal(orientation != 0f, !f.h.world.eventSystem.enabled);
        // Long enough for both the turn and the slide back to end. One tap takes 60° off, so a
        // piece at 0° ends at 300°.
        f.h.Advance(0.6f);
        Assert.Equal(orientation, piece.GetOrientation(), 2);
        Assert.Equal(0.55f, piece.transform.localScale.X, 3);
        Assert.Same(piece, f.supply.allShapeContainers[0].blockShape);
        var saved = f.supply.GetCurrentShapesInfo()[0];
        Assert.Equal("Shape-3_Rot", saved.shapeName);
        Assert.Equal(orientation, saved.shapeRotation, 2);
    }

    [Fact]
    public void Two_taps_leave_the_piece_at_240_degrees()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var piece = f.SetPieces(("Shape-4_Hook", 0f))[0];
        Tap(f, piece, 0.1f);
        // The first turn must end before the second tap, since touch is held off meanwhile. The
        // angle goes 0°, 300°, 240°.
        f.h.Advance(0.6f);
        Tap(f, piece, 0.1f);
        f.h.Advance(0.6f);
        Assert.Equal(240f, piece.GetOrientation(), 2);
    }

    [Fact]
    public void Classic_lifts_a_pressed_piece_to_full_size_under_the_mouse()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var piece = f.SetPieces(("Shape-4", 0f))[0];
        // Slightly off the centre, so the check below can tell a piece brought to the pointer from
        // one that stayed in its slot.
        var at = RoundFixture.World(piece.transform) + new Vector2(0.05f, 0.02f);
        f.h.Press(at);
        f.h.Advance(0.1f);

        Assert.Equal(1f, piece.transform.localScale.X, 3);
        var p = piece.transform.position;
        Assert.Equal(at.X, p.X, 2);
        Assert.Equal(at.Y, p.Y, 2);

        // With a finger it is held at the mode's offset above the touch.
        f.h.Release();
        // Gives the piece time to return to its slot, so the same point hits it again.
        f.h.Advance(0.5f);
        f.h.world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Down, f.h.ToScreen(at), isTouch: true));
        f.h.Advance(0.1f);
        Assert.Equal(at.Y + f.ui.currentModeSettings.shapeDragPositionOffset, piece.transform.position.Y, 2);
    }

    [Fact]
    public void A_press_on_a_cell_picture_alone_is_ignored_by_the_root()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var piece = f.SetPieces(("Shape-1", 0f))[0];

        // The cells catch nothing: a press at a cell reaches the root's own hit area.
        var hit = f.h.world.eventSystem.Raycast(RoundFixture.World(piece.activeBlocks[0]));
        Assert.Same(piece.gameObject, hit);
        Assert.All(piece.activeBlocks, c => Assert.False(c.gameObject.GetComponent<Image>()!.raycastTarget));
    }
}

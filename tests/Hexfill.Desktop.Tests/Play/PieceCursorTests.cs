/*
 * Asks PieceCursor whether the hand cursor should show at given points of a real Classic round in
 * a headless world. The same point over a piece is tested three times, with only the button or the
 * event system changed, so each refusal has one cause.
 */
using System.Numerics;
using Hexfill.Desktop.Host.Input;
using Hexfill.Desktop.Tests.Host;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Play;

public sealed class PieceCursorTests
{
    [Fact]
    public void The_hand_shows_over_a_piece_that_can_be_taken_and_nowhere_else()
    {
        var world = HeadlessWorld.Create();
        // With the tutorial marked as shown, the build goes to the Classic round and not to the
        // tutorial.
        world.services.store.SetInt(StoredKeys.TutorialShown, 1);
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Classic });
        // Two seconds of game time let the round open and its pieces reach their slots.
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
        }

        var screen = world.rootObjects.First(r => r.name == GameScene.CanvasName).Find("Screens/GamePlay")!;
        Vector2 ScreenPoint(string path) => world.camera.WorldToScreenPoint(screen.Find(path)!.transform.position);
        var slot = screen.Find("ShapesPanel/ShapeContainer1")!.transform;
        // The name is read from the slot, since the piece dealt there depends on the draw.
        var piece = slot.GetChild(0).gameObject.name;

        Assert.True(PieceCursor.OverPiece(world, ScreenPoint("ShapesPanel/ShapeContainer1/" + piece), buttonDown: false));
        // A board cell is on screen too, but it is no piece.
        Assert.False(PieceCursor.OverPiece(world, ScreenPoint("Board/BlockRoot/block-44"), buttonDown: false));

        // A pressed button over a piece that was not taken (a press that began elsewhere) is no hand.
        Assert.False(PieceCursor.OverPiece(world, ScreenPoint("ShapesPanel/ShapeContainer1/" + piece), buttonDown: true));

        // While the touch gate is closed nothing can be taken.
        world.eventSystem.enabled = false;
        Assert.False(PieceCursor.OverPiece(world, ScreenPoint("ShapesPanel/ShapeContainer1/" + piece), buttonDown: false));
    }
}

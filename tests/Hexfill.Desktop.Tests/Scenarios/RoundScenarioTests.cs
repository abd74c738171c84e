/*
 * Plays a seeded Classic round with real mouse input, reading the screen from the scene dump and
 * the result from the stored preferences. Both tests take the same path: wait for the board to
 * settle, hold the piece of the first slot, line one of its cells up with a board cell, wait for
 * the half-opaque preview, release, then wait for opaque cells and a saved round. CellsShown and
 * PieceIn turn a dump snapshot into the counts that these stages compare. The order matters,
 * because the coordinates for each move are read from the scene as it stands just before it.
 */
using System.Text.Json;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>A Classic round in the real window: a piece dragged onto the board with the mouse lands there and the round is saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class RoundScenarioTests
{
    private const string Board = "GamePlay/Board/BlockRoot/";
    private const string FirstSlot = "GamePlay/ShapesPanel/ShapeContainer1";

    /// <summary>The board cells showing a piece's cell, at the given opacity (a preview is drawn at half).</summary>
    private static int CellsShown(List<JsonElement> nodes, double alpha)
    {
        var shown = 0;
        foreach (var n in nodes)
        {
            var path = n.GetProperty("path").GetString()!;
            // A cell without a sprite shows nothing and is not counted. The 0.02 tolerance keeps
            // the two states apart: 0.49 counts as a preview (0.5) but not as a landed cell (1).
            if (path.Contains(Board, StringComparison.Ordinal) && path.EndsWith("/BlockImage", StringComparison.Ordinal)
                && n.TryGetProperty("sprite", out _) && Math.Abs(n.GetProperty("alpha").GetDouble() - alpha) < 0.02)
            {
                shown++;
            }
        }

        return shown;
    }

    /// <summary>The piece in a slot, by its path, and its number of cells.</summary>
    private static (string path, int cells) PieceIn(List<JsonElement> nodes, string slot)
    {
        string? piece = null;
        var cells = 0;
        foreach (var n in nodes)
        {
            var path = n.GetProperty("path").GetString()!;
            // The added slash stops ShapeContainer1 from also matching a name such as
            // ShapeContainer10.
            var at = path.IndexOf(slot + "/", StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var rest = path[(at + slot.Length + 1)..];
            // A direct child of the slot is the piece itself; deeper paths count as cells only
            // when they contain "/block".
            if (!rest.Contains('/', StringComparison.Ordinal))
            {
                piece = path;
            }
            else if (rest.Contains("/block", StringComparison.Ordinal))
            {
                cells++;
            }
        }

        return (piece ?? throw new InvalidOperationException("no piece in " + slot), cells);
    }

    [DisplayFact]
    public void A_piece_dragged_onto_the_board_is_placed_and_the_round_is_saved_a_second_later()
    {
        using var s = new ScenarioGame().Start(["--mode", "Classic", "--seed", "7"]);
        s.WaitFor(() => s.Has(Board + "block-44") && PieceIn(s.Nodes(), FirstSlot).cells > 0, 20, "no Classic round on screen");
        s.Settled(Board + "block-44");
        var (piece, cells) = PieceIn(s.Nodes(), FirstSlot);
        Assert.InRange(cells, 1, 6);
        // Starting from an empty board, the later counts can only equal the piece's cells because
        // of this drag.
        Assert.Equal(0, CellsShown(s.Nodes(), 1) + CellsShown(s.Nodes(), 0.5));
        // With no round stored yet, a value appearing later proves that this placement was saved.
        Assert.Null(s.PrefText(StoredKeys.GameProgressPrefix + "Classic"));

        // Picked up at its middle and carried over the board: the piece follows the mouse while the
        // button is held.
        s.Press(piece, Board + "block-44");
        var (bx, by) = s.Settled(Board + "block-44");
        // Centres are truncated to whole pixels, so a difference of up to two is accepted.
        s.WaitFor(() => ScenarioGame.Centre(s.Node(piece)!.Value) is var (x, y) && Math.Abs(x - bx) <= 2 && Math.Abs(y - by) <= 2, 3, "the held piece did not follow the mouse");
        var lifted = s.Nodes();
        var firstCell = ScenarioGame.Centre(lifted.First(n => n.GetProperty("path").GetString()!.StartsWith(piece + "/block", StringComparison.Ordinal)));

        // Let go with its first cell over a cell left of the middle.
        var (tx, ty) = ScenarioGame.Centre(s.Node(Board + "block-43")!.Value);
        // The pointer holds the piece's middle, so it moves by the gap between first cell and
        // target. With the pointer at (270, 480), the first cell at (250, 470) and the target at
        // (240, 480), it goes to (260, 490).
        s.MoveTo(bx, by, bx + (tx - firstCell.x), by + (ty - firstCell.y));
        s.WaitFor(() => CellsShown(s.Nodes(), 0.5) == cells, 3, $"the board does not preview the {cells} cells where the piece would go");
        s.Release();

        s.WaitFor(() => CellsShown(s.Nodes(), 1) == cells, 5, $"the {cells} cells of the piece did not land on the board");
        s.WaitFor(() => !s.Has(piece), 5, "the placed piece is still in its slot");
        s.WaitFor(() => s.PrefText(StoredKeys.GameProgressPrefix + "Classic") is not null, 4, "no saved round in the database");

        using var saved = JsonDocument.Parse(s.PrefText(StoredKeys.GameProgressPrefix + "Classic")!);
        var grid = saved.RootElement.GetProperty("gridData").EnumerateArray().Select(r => r.GetString()!).ToList();
        Assert.Equal(9, grid.Count);
        // Nine rows and 61 cells fit a hexagon with five cells a side: 5+6+7+8+9+8+7+6+5.
        Assert.Equal(61, grid.Sum(r => r.Split(',').Length));
        // An occupied cell's entry starts with "False-", so these entries must match the piece's
        // size.
        Assert.Equal(cells, grid.Sum(r => r.Split(',').Count(c => c.StartsWith("False-", StringComparison.Ordinal))));
        // Each placed cell scores 20, so a piece of four gives 80.
        Assert.Equal(cells * 20, saved.RootElement.GetProperty("score").GetInt32());
        Assert.Equal(1, saved.RootElement.GetProperty("totalShapesPlaced").GetInt32());
    }

    [DisplayFact]
    public void A_window_turned_landscape_during_a_drag_keeps_the_piece_under_the_pointer_and_it_lands()
    {
        using var s = new ScenarioGame().WithPrefs(("tutorialShown", 1)).Start(["--mode", "Classic", "--seed", "7"]);
        s.WaitFor(() => s.Has(Board + "block-44") && PieceIn(s.Nodes(), FirstSlot).cells > 0, 20, "no Classic round on screen");
        s.Settled(Board + "block-44");
        var (piece, cells) = PieceIn(s.Nodes(), FirstSlot);
        s.Press(piece, Board + "block-44");

        // The window is turned while the button is held: the layout changes under the held piece.
        s.Resize(1280, 720);
        s.WaitFor(() => s.DumpField("layout")?.GetString() == "landscape" && s.WindowSize() == (1280, 720), 10, "the window did not turn landscape");
        // The resize moves the board, so its centre is read again once it has settled.
        var (bx, by) = s.Settled(Board + "block-44");
        var (px, py) = ScenarioGame.Centre(s.Node(piece)!.Value);
        s.MoveTo(px, py, bx, by);
        s.WaitFor(() => ScenarioGame.Centre(s.Node(piece)!.Value) is var (x, y) && Math.Abs(x - bx) <= 2 && Math.Abs(y - by) <= 2, 3, "the held piece did not follow the mouse after the resize");

        // Still a board cell's size, it previews and lands on the moved board.
        var lifted = s.Nodes();
        var cell = ScenarioGame.Rect(lifted.First(n => n.GetProperty("path").GetString()!.EndsWith(Board + "block-43", StringComparison.Ordinal)));
        var blocks = lifted.Where(n => n.GetProperty("path").GetString()!.StartsWith(piece + "/block", StringComparison.Ordinal)).ToList();
        var block = blocks[0];
        // A single-cell piece has no pair of centres to measure, and Pitch would return
        // double.MaxValue.
        if (blocks.Count > 1)
        {
            // The name test drops children of the cells, whose paths contain the same prefix and
            // whose centres would distort the smallest distance.
            var boardCells = lifted.Where(n => n.GetProperty("path").GetString()!.Contains(Board + "block-", StringComparison.Ordinal) && n.GetProperty("name").GetString()!.StartsWith("block-", StringComparison.Ordinal));
            // Precision 0 rounds both pitches to whole pixels before comparing: 30.6 and 31.4
            // agree as 31.
            Assert.Equal(ScenarioGame.Pitch(boardCells), ScenarioGame.Pitch(blocks), 0);
        }

        var firstCell = ScenarioGame.Centre(block);
        var (tx, ty) = ((int)(cell[0] + (cell[2] / 2)), (int)(cell[1] + (cell[3] / 2)));
        // The same offset as in an upright window, but worked out from positions read after the
        // turn.
        s.MoveTo(bx, by, bx + (tx - firstCell.x), by + (ty - firstCell.y));
        s.WaitFor(() => CellsShown(s.Nodes(), 0.5) == cells, 3, $"the board does not preview the {cells} cells where the piece would go");
        s.Release();
        s.WaitFor(() => CellsShown(s.Nodes(), 1) == cells, 5, $"the {cells} cells of the piece did not land on the board");
        s.WaitFor(() => s.PrefText("gameProgress_Classic") is not null, 4, "no saved round in the database");
        using var saved = JsonDocument.Parse(s.PrefText("gameProgress_Classic")!);
        Assert.Equal(cells * 20, saved.RootElement.GetProperty("score").GetInt32());
    }
}

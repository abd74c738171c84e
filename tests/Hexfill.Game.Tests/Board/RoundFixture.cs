using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Board;

/// <summary>The game screen alone on a canvas, with helpers to set up a board and move pieces.</summary>
internal sealed class RoundFixture
{
    public RoundFixture(HarnessOptions? options = null)
    {
        h = new GameHarness(options);
        var canvas = h.CreateCanvas();
        screen = GamePlayScreen.Build(canvas.transform);
        var screens = UIController.Instance;
        screens.gameScreen = screen;
        screens.gameOverScreen = GameOver.Build(canvas.transform);

        // Stand-ins for the pause and rescue screens: only whether they are shown matters here.
        screens.pauseGameScreen = new GameObject("PauseGame", h.world, canvas.transform);
        screens.pauseGameScreen.SetActive(false);
        screens.rescueGameScreen = new GameObject("RescueGame", h.world, canvas.transform);
        screens.rescueGameScreen.SetActive(false);
        screen.SetActive(true);
        h.Frame();
    }

    public GameHarness h { get; }

    public GameObject screen { get; }

    public GamePlayUI ui => GamePlayUI.Instance;

    public GamePlay play => GamePlay.Instance;

    public BlockShapesController supply => play.blockShapeController!;

    public ScoreManager score => ui.scoreManager!;

    /// <summary>Starts a round and lets the pieces slide into their slots.</summary>
    public void Start(GameMode mode)
    {
        ui.StartGamePlay(mode);
        h.Advance(1f);
    }

    public Block Cell(int row, int column) => play.allRows[row][column];

    public void Fill(int row, int column, string tag = "b2") => Cell(row, column).PlaceBlock(tag);

    /// <summary>Occupies every cell except the given ones.</summary>
    public void FillAllBut(params (int row, int column)[] free)
    {
        foreach (var row in play.allRows)
        {
            foreach (var b in row)
            {
                if (b.isAvailable && Array.IndexOf(free, (b.RowId, b.ColumnId)) < 0)
                {
                    b.PlaceBlock("b2");
                }
            }
        }
    }

    /// <summary>Empties the slots and puts the named catalogue pieces in them, slid into place.</summary>
    public BlockShape[] SetPieces(params (string name, float rotation)[] pieces)
    {
        var result = SetPiecesNow(pieces);
        h.Advance(1f);
        return result;
    }

    /// <summary>The same without running frames: the pieces are laid out at once.</summary>
    public BlockShape[] SetPiecesNow(params (string name, float rotation)[] pieces)
    {
        for (var i = 0; i < supply.allShapeContainers.Count; i++)
        {
            var slot = supply.allShapeContainers[i];
            if (slot.blockShape is { } old)
            {
                old.transform.SetParent(null, false);
                h.world.DestroyImmediate(old.gameObject);
                slot.blockShape = null;
            }
        }

        var result = new BlockShape[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var info = Info(pieces[i].name);
            supply.FillShapeInContainer(supply.allShapeContainers[i], info, pieces[i].rotation);
            result[i] = supply.allShapeContainers[i].blockShape!;
            result[i].PrepareBlockShape();
        }

        return result;
    }

    public BlockShapeInfo Info(string name)
    {
        var s = ui.gamePlaySettings!;
        foreach (var info in s.standardBlockShapesInfo.Concat(s.advancedBlockShapesInfo))
        {
            if (info.blockShape.name == name)
            {
                return info;
            }
        }

        throw new ArgumentException("no piece " + name);
    }

    /// <summary>Presses a piece, drags it so its first cell lies on the target cell, and lets go.</summary>
    public void Drop(BlockShape piece, Block target, bool release = true)
    {
        h.Press(Center(piece.transform));
        h.DragTo(Center(play.transform) + new Vector2(0.01f, 0.01f), 3);
        var offset = World(piece.activeBlocks[0]) - World(piece.transform);
        h.DragTo(World(target.transform) - offset, 3);
        h.DragTo(World(target.transform) - offset + new Vector2(0.001f, 0f), 1);
        if (release)
        {
            h.Release();
        }
    }

    public static Vector2 World(RectTransform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Center(RectTransform t) => World(t);
}

using System.Collections;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Pieces;

namespace Hexfill.Game.Board;

/// <summary>
/// The board's state: its rows and diagonals, the line tests, the preview bookkeeping, the clearing
/// sequences, the bombs and the rescue's board actions.
/// </summary>
public partial class GamePlay : Singleton<GamePlay>
{
    // The board's two parts, held once: a derived board (the tutorial's) reads them through its own typed
    // properties, so what the base does to them it does to that board's parts too.
    protected IRoundPart? boardPart;
    protected IRoundPart? slotsPart;

    public BoardGenerator? boardGenerator
    {
        get => boardPart as BoardGenerator;
        set => boardPart = value;
    }

    public BlockShapesController? blockShapeController
    {
        get => slotsPart as BlockShapesController;
        set => slotsPart = value;
    }

    /// <summary>Name of the bomb template.</summary>
    public string bombTemplate = "Bomb";

    public List<List<Block>> allRows = [];
    public List<List<Block>> columnsR = [];
    public List<List<Block>> columnsL = [];
    public List<int> highlightingRows = [];
    public List<int> highlightingColumnsL = [];
    public List<int> highlightingColumnsR = [];
    public List<int> cachedHighlightingRows = [];
    public List<int> cachedHighlightingColumnsL = [];
    public List<int> cachedHighlightingColumnsR = [];

    private const float RescueSeconds = 15f;

    // Cells that running clear sequences have still to empty, so a save on quit can finish them first.
    private readonly List<Block> pendingClears = [];

    /// <summary>The sparks, flash, shake and callouts of a clear; the tutorial's board has none.</summary>
    public ClearFeedback? clearFeedback;

    // ---- board queries ----

    /// <summary>The board's side in rows and in diagonals; the tutorial's board answers with its own.</summary>
    protected virtual int BoardRowsCount => GamePlayUI.Instance.boardRowsCount;

    protected virtual int BoardColumnsCount => GamePlayUI.Instance.boardColumnsCount;

    public void OnBoardGridReady()
    {
        var n = BoardColumnsCount;
        columnsL = new List<List<Block>>(n);
        columnsR = new List<List<Block>>(n);
        for (var i = 0; i < n; i++)
        {
            columnsL.Add([]);
            columnsR.Add([]);
        }

        var side = BoardRowsCount;
        for (var i = 0; i < allRows.Count; i++)
        {
            var row = allRows[i];
            var count = row.Count;
            for (var j = 0; j < count; j++)
            {
                var l = BoardLayout.ColumnIdL(i, j, side);
                var r = BoardLayout.ColumnIdR(i, j, side, count);
                var block = row[j];
                block.ColumnIdL = l;
                block.ColumnIdR = r;
                if (l >= 0 && l < n)
                {
                    columnsL[l].Add(block);
                }

                if (r >= 0 && r < n)
                {
                    columnsR[r].Add(block);
                }
            }
        }
    }

    public List<Block> GetEntireRow(int rowId) => allRows[rowId];

    public List<Block> GetEntireColumnL(int columnId) => columnsL[columnId];

    public List<Block> GetEntireColumnR(int columnId) => columnsR[columnId];

    public List<Block> GetAllBlocks() => CellsWhere(static b => b.isFilled);

    /// <summary>The live cells of the board that pass the test, row by row.</summary>
    private List<Block> CellsWhere(Func<Block, bool> test)
    {
        var result = new List<Block>();
        foreach (var row in allRows)
        {
            foreach (var b in row)
            {
                if (b.IsAlive && test(b))
                {
                    result.Add(b);
                }
            }
        }

        return result;
    }

    public int GetBlockCountOnRow(int rowId, int boardSize) => BoardLayout.RowLength(rowId, boardSize);

    public Block? GetRandomEmptyBlock()
    {
        var free = new List<Block>();
        foreach (var row in allRows)
        {
            foreach (var b in row)
            {
                if (b.IsAlive && b.isAvailable)
                {
                    free.Add(b);
                }
            }
        }

        if (free.Count == 0)
        {
            return null;
        }

        Extensions.Shuffle(free);
        return free[0];
    }

    /// <summary>
    /// The rescue's central region: the centred hexagon inside the board's two outer rings, row by row
    /// (37 cells on 11 × 11, the centre cell alone on the smallest boards).
    /// </summary>
    public List<Block> GetMiddleBlocksFromGrid(int boardSize)
    {
        _ = boardSize;
        var result = new List<Block>();
        var n = allRows.Count;
        var radius = Math.Max(0, BoardLayout.Half(n) - 3);
        for (var i = 0; i < n; i++)
        {
            var row = allRows[i];
            for (var j = 0; j < row.Count; j++)
            {
                if (BoardLayout.StepsFromCentre(i, j, n) <= radius)
                {
                    result.Add(row[j]);
                }
            }
        }

        return result;
    }

    /// <summary>Whether clear sequences still have cells to empty.</summary>
    public bool isClearing => pendingClears.Count > 0;

    /// <summary>Empties at once the cells the running clear sequences have not reached yet.</summary>
    public void FinishClearing()
    {
        for (var i = 0; i < pendingClears.Count; i++)
        {
            if (pendingClears[i].IsAlive)
            {
                pendingClears[i].Clear();
            }
        }

        pendingClears.Clear();
    }

    public void ResetGame()
    {
        pendingClears.Clear();

        // No line stays marked as shown on cells about to go: the next board's preview would skip it.
        StopHighlight();
        clearFeedback?.ResetFeedback();
        boardPart?.ResetGame();
        slotsPart?.ResetGame();
    }

    // ---- line tests ----

    public bool CanHighlightRow(int rowId) => IsLineFull(allRows, rowId);

    public bool CanHighlightColumnL(int columnId) => IsLineFull(columnsL, columnId);

    public bool CanHighlightColumnR(int columnId) => IsLineFull(columnsR, columnId);

    public bool IsRowCompleted(int rowId) => IsLineFull(allRows, rowId);

    public bool IsColumnCompletedL(int columnId) => IsLineFull(columnsL, columnId);

    public bool IsColumnCompletedR(int columnId) => IsLineFull(columnsR, columnId);

    /// <summary>Whether the row would be complete with <paramref name="landing"/> taken as well.</summary>
    public bool IsRowCompleted(int rowId, List<Block> landing) => IsLineFullWith(allRows, rowId, landing);

    public bool IsColumnCompletedL(int columnId, List<Block> landing) => IsLineFullWith(columnsL, columnId, landing);

    public bool IsColumnCompletedR(int columnId, List<Block> landing) => IsLineFullWith(columnsR, columnId, landing);

    // Taken cells and the cells a piece is landing on count; a preview shown elsewhere does not.
    private static bool IsLineFullWith(List<List<Block>> lines, int index, List<Block> landing)
    {
        if (index < 0 || index >= lines.Count)
        {
            return false;
        }

        var line = lines[index];
        for (var i = 0; i < line.Count; i++)
        {
            if (line[i].isAvailable && !landing.Contains(line[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsLineFull(List<List<Block>> lines, int index)
    {
        if (index < 0 || index >= lines.Count)
        {
            return false;
        }

        var line = lines[index];
        for (var i = 0; i < line.Count; i++)
        {
            if (!line[i].isFilled)
            {
                return false;
            }
        }

        return true;
    }

    // ---- clearing ----

    public void ClearRows(List<int> rowIds) => ClearLines(allRows, rowIds);

    public void ClearColumnsL(List<int> columnIds) => ClearLines(columnsL, columnIds);

    public void ClearColumnsR(List<int> columnIds) => ClearLines(columnsR, columnIds);

    private void ClearLines(List<List<Block>> lines, List<int> ids)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] >= 0 && ids[i] < lines.Count)
            {
                clearFeedback?.Burst(lines[ids[i]]);
                ClearAllBlocks(lines[ids[i]]);
            }
        }

        CountClearedLines(ids.Count);
    }

    /// <summary>Adds cleared lines to the round's count; the tutorial counts none.</summary>
    protected virtual void CountClearedLines(int lines) => GamePlayUI.Instance.totalLinesCompleted += lines;

    /// <summary>Empties the cells one after another, one every 0.03 s; runs on its own.</summary>
    public virtual void ClearAllBlocks(List<Block> allBlocks)
    {
        // A bomb on a completed line is defused now, even if its counter runs out before its cell is reached.
        for (var i = 0; i < allBlocks.Count; i++)
        {
            if (allBlocks[i].IsAlive && allBlocks[i].thisBomb is { } bomb)
            {
                bomb.isDefused = true;
            }
        }

        pendingClears.AddRange(allBlocks);

        // Like a coroutine of its own: nothing runs on a board that is not shown.
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        var run = freeRuns.Count > 0 ? freeRuns.Pop() : new ClearRun();
        run.cells.AddRange(allBlocks);
        if (StepRun(run))
        {
            if (runTicker is not { isDone: false })
            {
                // Lines whose stepping was stopped with the board's coroutines stay where they were stopped.
                DropRuns();
                runTicker = StartCoroutine(TickRuns());
            }

            clearRuns.Add(run);
        }
        else
        {
            FreeRun(run);
        }
    }

    // The line's cells emptied one every ClearStepSeconds; false once the line is done.
    private sealed class ClearRun
    {
        public readonly List<Block> cells = [];
        public int next;
        public double due;
    }

    private const float ClearStepSeconds = 0.03f;

    // The lines being emptied, and finished ones kept for the next clear: a move makes no new objects.
    private readonly List<ClearRun> clearRuns = [];
    private readonly Stack<ClearRun> freeRuns = new();
    private Coroutine? runTicker;

    /// <summary>Empties the run's next cell still waiting; false when none is left.</summary>
    private bool StepRun(ClearRun run)
    {
        while (run.next < run.cells.Count)
        {
            var cell = run.cells[run.next];
            if (!cell.IsAlive)
            {
                return false;
            }

            run.next++;

            // Already emptied by FinishClearing.
            if (!pendingClears.Remove(cell))
            {
                continue;
            }

            cell.Clear();
            run.due = world.time + ClearStepSeconds;
            return true;
        }

        return false;
    }

    // Steps the runs in the coroutine pass of each frame, where the clears have always been stepped, so
    // the timers of the same frame see the cells as before. Runs as long as the board is shown.
    private IEnumerator TickRuns()
    {
        while (true)
        {
            for (var i = 0; i < clearRuns.Count; i++)
            {
                var run = clearRuns[i];
                if (world.time >= run.due - 1e-9 && !StepRun(run))
                {
                    clearRuns.RemoveAt(i--);
                    FreeRun(run);
                }
            }

            yield return null;
        }
    }

    private void FreeRun(ClearRun run)
    {
        run.cells.Clear();
        run.next = 0;
        freeRuns.Push(run);
    }

    // A board put away stops its clears where they are, as its coroutines would.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!gameObject.activeInHierarchy)
        {
            DropRuns();
            runTicker = null;
        }
    }

    private void DropRuns()
    {
        for (var i = 0; i < clearRuns.Count; i++)
        {
            FreeRun(clearRuns[i]);
        }

        clearRuns.Clear();
    }

    public void FadeOutAllBoardBlocks()
    {
        foreach (var b in GetAllBlocks())
        {
            b.FadeOut();
        }
    }

    public void FadeInAllBoardBlocks()
    {
        foreach (var b in GetAllBlocks())
        {
            b.FadeIn();
        }
    }
}

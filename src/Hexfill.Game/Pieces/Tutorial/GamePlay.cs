using System.Collections;
using Hexfill.Engine;
using MainBlock = Hexfill.Game.Board.Block;
using MainGamePlay = Hexfill.Game.Board.GamePlay;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// The tutorial board's lines: the main board's line lists, tests and previews, with the tutorial's own
/// clearing (from the middle outward, two cells at a time) that advances the script once per line.
/// </summary>
public sealed class GamePlay : MainGamePlay
{
    public new BoardGenerator? boardGenerator
    {
        get => boardPart as BoardGenerator;
        set => boardPart = value;
    }

    public new BlockShapesController? blockShapeController
    {
        get => slotsPart as BlockShapesController;
        set => slotsPart = value;
    }

    private readonly WaitForSeconds clearPairWait = new(0.03f);
    private readonly WaitForSeconds stepWait = new(1f);

    // Not the round's board: it never takes the main board's single-instance place.
    protected override void Awake()
    {
    }

    protected override int BoardRowsCount => GamePlayUI.Instance.boardRowsCount;

    protected override int BoardColumnsCount => GamePlayUI.Instance.boardColumnsCount;

    // The tutorial keeps no score, so it counts no lines.
    protected override void CountClearedLines(int lines)
    {
    }

    public override void ClearAllBlocks(List<MainBlock> allBlocks) => StartCoroutine(ClearFromMiddle([.. allBlocks]));

    private IEnumerator ClearFromMiddle(List<MainBlock> cells)
    {
        var n = cells.Count;
        var m = (n / 2) + (n % 2);
        for (var i = 0; i < m; i++)
        {
            ClearCell(cells, m - 1 - i);
            ClearCell(cells, m + i);
            yield return clearPairWait;
        }

        yield return stepWait;
        GamePlayUI.Instance.TutorialStepCompleted();
    }

    private static void ClearCell(List<MainBlock> cells, int index)
    {
        if (index < 0 || index >= cells.Count || !cells[index].IsAlive)
        {
            return;
        }

        var cell = cells[index];
        if (cell.GetComponent<Block>() is { } tutorialCell)
        {
            tutorialCell.Clear();
        }
        else
        {
            cell.Clear();
        }
    }
}

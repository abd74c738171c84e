/*
 * Finds bombs by scanning the board's cells on every call, so no separate bomb list has to be kept
 * in step. PerfromRescueAction first fades bombs, blocks and slot pieces back in, then branches on
 * why the round was lost: it removes bombs with low counters, adds time, or empties the board's
 * centre. After a bomb or time rescue the centre is emptied too when no piece in the slots fits.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Pieces;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Board;

/// <summary>
/// The board's bombs and its share of a rescue: placing, listing and fading the bombs, and the
/// board actions that give a lost round another chance.
/// </summary>
public partial class GamePlay
{
    // ---- bombs ----

    public void PlaceBombAtRandomPlace()
    {
        // Null when no cell is free; nothing is placed then.
        var block = GetRandomEmptyBlock();
        block?.PlaceBomb(GamePlayUI.Instance.blastModeCounter);
    }

    public List<Block> GetAllBombs() => CellsWhere(static b => b.isBomb);

    public BombInfo[] GetAllBombInfo()
    {
        var bombs = GetAllBombs();
        var result = new BombInfo[bombs.Count];
        for (var i = 0; i < bombs.Count; i++)
        {
            var b = bombs[i];
            // A cell marked as a bomb but without a live bomb object reports the counter that new
            // bombs are placed with.
            result[i] = new BombInfo(b.RowId, b.ColumnId, b.thisBomb is { IsAlive: true } bomb ? bomb.remainingCounter : GamePlayUI.Instance.blastModeCounter);
        }

        return result;
    }

    public void setChildrenBomb(GameObject cellObject, float alpha)
    {
        var t = cellObject.transform;
        // The image sought is on the first child's first child, so a cell without one is left as
        // it is.
        if (t.childCount == 0 || t.GetChild(0).childCount == 0)
        {
            return;
        }

        t.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()?.SetAlpha(alpha, 1f);
    }

    public void FadeOutAllBoardBombs()
    {
        foreach (var b in GetAllBombs())
        {
            setChildrenBomb(b.gameObject, 0.5f);
        }
    }

    public void FadeInAllBoardBombs()
    {
        foreach (var b in GetAllBombs())
        {
            setChildrenBomb(b.gameObject, 1f);
        }
    }

    // ---- rescue ----

    public void PerfromRescueAction(GameOverReason reason)
    {
        FadeInAllBoardBombs();
        FadeInAllBoardBlocks();
        blockShapeController?.FadeInAllPanelBlocks();
        switch (reason)
        {
            case GameOverReason.BOMB_BLAST:
                AudioController.Instance.PlayLineBreakSound(4);
                RemoveCriticalBombs();
                break;
            case GameOverReason.TIME_OVER:
                // Without a Timed clock bar there is nothing to extend, so the rescue ends here
                // and skips the fit check below.
                if (!GiveRescueTime(onlyWhenRunOut: false))
                {
                    return;
                }

                break;
            default:
                ClearBoardLinesForRescue();

                // The clock may have run out during the banner: a rescued round must be able to go on.
                GiveRescueTime(onlyWhenRunOut: true);
                return;
        }

        // More time or fewer bombs is no help while no piece fits. The default case has already
        // emptied the centre and returned, so it is not done twice.
        if (blockShapeController is not null && !blockShapeController.CheckBlockShapeCanPlaced())
        {
            ClearBoardLinesForRescue();
        }
    }

    /// <summary>Gives a Timed round the rescue's 15 seconds (its clock runs on when the rescue closes); false outside Timed.</summary>
    private static bool GiveRescueTime(bool onlyWhenRunOut)
    {
        var ui = GamePlayUI.Instance;
        if (ui.currentGameMode != GameMode.Timed || ui.timeModeProgresssBar is not { } bar)
        {
            return false;
        }

        if (!onlyWhenRunOut || bar.remainingTime <= 0f)
        {
            // Capped at the bar's maximum: with 50 s left of 60 the result is 60, not 65; from 0
            // it is 15.
            bar.remainingTime = Math.Clamp(bar.remainingTime + RescueSeconds, 0f, bar.maxTimer);
        }

        return true;
    }

    public void ClearBoardLinesForRescue()
    {
        // Calling ClearAllBlocks directly keeps these cells out of the cleared-line count. On a
        // shown board the cells empty 0.03 s apart, so the sound starts while most of a large
        // region is still waiting.
        ClearAllBlocks(GetMiddleBlocksFromGrid(5));
        AudioController.Instance.PlayLineBreakSound(5);
    }

    public void RemoveCriticalBombs()
    {
        foreach (var info in GetAllBombInfo())
        {
            // A bomb at 4 goes, one at 5 stays.
            if (info.remainCounter <= 4)
            {
                allRows[info.rowId][info.columnId].ClearBombExplicitly();
            }
        }
    }
}

using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Pieces;

/// <summary>
/// The piece's share of the drop: finding where it would land, with the nudge that snaps a near
/// miss into place, the preview of the lines it would complete, and the placing and scoring of a move.
/// </summary>
public partial class BlockShape
{
    // ---- preview and drop ----

    public Block? GetHittingBlock(RectTransform cell)
    {
        var pos = cell.position;
        var hit = Physics2D.OverlapPoint(new Vector2(pos.X, pos.Y));
        return hit?.gameObject.GetComponent<Block>();
    }

    public bool CheckCanPlaceShape()
    {
        var gamePlay = Board;
        if (!FindDrop(hitBlocks, hitRows, hitColumnsL, hitColumnsR))
        {
            StopHighlight();
            gamePlay.StopHighlight();
            return false;
        }

        // The last position's preview goes first, so taking a line off cannot blank a cell this one shows.
        StopHighlight(hitBlocks);
        gamePlay.StopHighlight(hitRows, hitColumnsL, hitColumnsR);
        for (var k = 0; k < hitBlocks.Count; k++)
        {
            hitBlocks[k].Highlight(thisBlockSprite);
        }

        gamePlay.HighlightAllRows(hitRows, thisBlockSprite);
        gamePlay.HighlightAllColmnsL(hitColumnsL, thisBlockSprite);
        gamePlay.HighlightAllColmnsR(hitColumnsR, thisBlockSprite);
        highlightingBlocks.AddRange(hitBlocks);
        gamePlay.highlightingRows.AddRange(hitRows);
        gamePlay.highlightingColumnsL.AddRange(hitColumnsL);
        gamePlay.highlightingColumnsR.AddRange(hitColumnsR);
        return true;
    }

    public bool TryPlacingShape()
    {
        if (!FindDrop(hitBlocks, hitRows, hitColumnsL, hitColumnsR))
        {
            StopHighlight();
            Board.StopHighlight();
            return false;
        }

        Place(hitBlocks, hitRows, hitColumnsL, hitColumnsR);
        return true;
    }

    /// <summary>
    /// The free cells the piece would land on from where it is now, and the lines that landing would
    /// complete, the piece's own cells counted. False when the piece is over no place it fits.
    /// </summary>
    private bool FindDrop(List<Block> cells, List<int> rows, List<int> left, List<int> right)
    {
        rows.Clear();
        left.Clear();
        right.Clear();
        if (!ProbeCells(Vector3.Zero, cells) && !(snapToFit && SnapToFit(cells)))
        {
            cells.Clear();
            return false;
        }

        var gamePlay = Board;
        for (var i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            if (!rows.Contains(b.RowId) && gamePlay.IsRowCompleted(b.RowId, cells))
            {
                rows.Add(b.RowId);
            }

            if (!left.Contains(b.ColumnIdL) && gamePlay.IsColumnCompletedL(b.ColumnIdL, cells))
            {
                left.Add(b.ColumnIdL);
            }

            if (!right.Contains(b.ColumnIdR) && gamePlay.IsColumnCompletedR(b.ColumnIdR, cells))
            {
                right.Add(b.ColumnIdR);
            }
        }

        return true;
    }

    // Whether every cell of the piece, moved by shift, is over a distinct free cell.
    private bool ProbeCells(Vector3 shift, List<Block> cells)
    {
        cells.Clear();
        for (var i = 0; i < activeBlocks.Count; i++)
        {
            var pos = activeBlocks[i].position + shift;
            var b = Physics2D.OverlapPoint(new Vector2(pos.X, pos.Y))?.gameObject.GetComponent<Block>();
            if (b is null || cells.Contains(b))
            {
                return false;
            }

            cells.Add(b);
        }

        return cells.Count > 0;
    }

    /// <summary>
    /// With a mouse, the nearest place the whole piece fits whose first cell lies within about half a cell
    /// of where the piece's first cell is now.
    /// </summary>
    private bool SnapToFit(List<Block> cells)
    {
        var rows = Board.allRows;
        if (activeBlocks.Count == 0 || rows.Count == 0 || rows[rows.Count / 2].Count < 2)
        {
            return false;
        }

        var middle = rows[rows.Count / 2];
        var pitch = Vector3.Distance(middle[0].transform.position, middle[1].transform.position);
        var reach = pitch * SnapReach;
        var first = activeBlocks[0].position;
        snapCandidates.Clear();
        snapDistances.Clear();
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                var b = row[c];
                if (!b.IsAlive || b.thisCollider is not { enabled: true })
                {
                    continue;
                }

                var d = Vector3.Distance(b.transform.position, first);
                if (d > reach)
                {
                    continue;
                }

                // Nearest first.
                var at = snapDistances.Count;
                while (at > 0 && snapDistances[at - 1] > d)
                {
                    at--;
                }

                snapCandidates.Insert(at, b);
                snapDistances.Insert(at, d);
            }
        }

        for (var i = 0; i < snapCandidates.Count; i++)
        {
            if (ProbeCells(snapCandidates[i].transform.position - first, cells))
            {
                snapCandidates.Clear();
                return true;
            }
        }

        snapCandidates.Clear();
        return false;
    }

    private void Place(List<Block> hits, List<int> rows, List<int> left, List<int> right)
    {
        var gamePlay = Board;
        RoundRecorder.Current.Placed(this, hits[0]);
        for (var k = 0; k < hits.Count; k++)
        {
            hits[k].PlaceBlock(thisBlockSprite, spriteTag);
        }

        // The callout and the shake start with the clear; the sparks leave from the cells as they clear.
        gamePlay.clearFeedback?.OnMove(rows.Count + left.Count + right.Count, thisBlockSprite);
        if (rows.Count > 0)
        {
            gamePlay.ClearRows(rows);
        }

        if (left.Count > 0)
        {
            gamePlay.ClearColumnsL(left);
        }

        if (right.Count > 0)
        {
            gamePlay.ClearColumnsR(right);
        }

        var lines = rows.Count + left.Count + right.Count;
        ScoreMove(lines);
        if (lines > 0)
        {
            AudioController.Instance.PlayLineBreakSound(lines);
        }

        AddMoveTime(lines);
    }

    /// <summary>Scores a drop and celebrates a new best score; the tutorial scores nothing.</summary>
    protected virtual void ScoreMove(int lines)
    {
        var ui = GamePlayUI.Instance;
        var score = ui.scoreManager;
        if (score is not null)
        {
            var s0 = score.Score;
            var best = ProfileManager.Instance.GetBestScore(ui.currentGameMode);
            score.AddScore(lines, activeBlocks.Count, spriteTag);
            if (best != 0 && s0 <= best && score.Score > best)
            {
                ShowNewBest(ui, best);
            }
        }
    }

    /// <summary>Gives the Timed countdown its seconds for the cleared lines; the tutorial has no countdown.</summary>
    protected virtual void AddMoveTime(int lines)
    {
        var ui = GamePlayUI.Instance;
        if (ui.currentGameMode == GameMode.Timed)
        {
            ui.timeModeProgresssBar?.AddTime(ui.timeModeAddSecondsOnLineBreak * lines);
        }
    }

    private static void ShowNewBest(GamePlayUI ui, int best)
    {
        if (ui.newBestScore is { } banner)
        {
            banner.Activate(false);
            banner.GetComponent<Animator>()?.SetTrigger("Animate");
        }

        Analytics.Instance.LogEvent(Analytics.ANALYTICS_BEST_SCORE_CLASSIC_EVENT, new Dictionary<string, object> { [Analytics.VALUE_KEY] = best });
    }

    public void StopHighlight()
    {
        for (var i = 0; i < highlightingBlocks.Count; i++)
        {
            if (highlightingBlocks[i].IsAlive)
            {
                highlightingBlocks[i].Reset();
            }
        }

        highlightingBlocks.Clear();
    }

    public void StopHighlight(List<Block> excludingList)
    {
        for (var i = 0; i < highlightingBlocks.Count; i++)
        {
            if (highlightingBlocks[i].IsAlive && !excludingList.Contains(highlightingBlocks[i]))
            {
                highlightingBlocks[i].Reset();
            }
        }

        highlightingBlocks.Clear();
    }
}

/*
 * Lights and puts out lines along the rows and both diagonal directions, all through HighlightLine
 * and StopLine. The cached lists hold the indexes already lit, so a repeated request for a line is
 * skipped until StopLine removes it. The highlighting lists are only read and emptied here: the
 * code driving the preview must enter a line there for StopHighlight to put it out.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Board;

/// <summary>
/// The board's preview bookkeeping: the lines a held piece would complete, lit while it hovers and
/// put out when it leaves or lands.
/// </summary>
public partial class GamePlay
{
    // ---- preview ----

    public void HighlightRow(int rowId, Sprite? sprite) => HighlightLine(allRows, rowId, cachedHighlightingRows, sprite);

    public void HighlightColumnL(int columnId, Sprite? sprite) => HighlightLine(columnsL, columnId, cachedHighlightingColumnsL, sprite);

    public void HighlightColumnR(int columnId, Sprite? sprite) => HighlightLine(columnsR, columnId, cachedHighlightingColumnsR, sprite);

    private static void HighlightLine(List<List<Block>> lines, int index, List<int> cached, Sprite? sprite)
    {
        // A line already lit keeps its sprite even when another is passed; it has to be stopped
        // first to change. Indexes outside the board are ignored.
        if (cached.Contains(index) || index < 0 || index >= lines.Count)
        {
            return;
        }

        var line = lines[index];
        for (var i = 0; i < line.Count; i++)
        {
            line[i].Highlight(sprite);
        }

        cached.Add(index);
    }

    public void HighlightAllRows(List<int> hittingRows, Sprite? sprite)
    {
        // A row listed twice is lit once, because the first pass caches it.
        for (var i = 0; i < hittingRows.Count; i++)
        {
            HighlightRow(hittingRows[i], sprite);
        }
    }

    public void HighlightAllColmnsL(List<int> hittingColumns, Sprite? sprite)
    {
        for (var i = 0; i < hittingColumns.Count; i++)
        {
            HighlightColumnL(hittingColumns[i], sprite);
        }
    }

    public void HighlightAllColmnsR(List<int> hittingColumns, Sprite? sprite)
    {
        for (var i = 0; i < hittingColumns.Count; i++)
        {
            HighlightColumnR(hittingColumns[i], sprite);
        }
    }

    public void StopHighlightingRow(int rowId) => StopLine(allRows, rowId, cachedHighlightingRows);

    public void StopHighlightingColumnL(int columnId) => StopLine(columnsL, columnId, cachedHighlightingColumnsL);

    public void StopHighlightingColumnR(int columnId) => StopLine(columnsR, columnId, cachedHighlightingColumnsR);

    /// <summary>
    /// Puts the row's preview out exactly as StopHighlightingRow does; no separate fade is started.
    /// </summary>
    public void FadeAllBlocks(int rowId) => StopHighlightingRow(rowId);

    private static void StopLine(List<List<Block>> lines, int index, List<int> cached)
    {
        if (index >= 0 && index < lines.Count)
        {
            var line = lines[index];
            for (var i = 0; i < line.Count; i++)
            {
                // Cells of an earlier round's board may be gone already.
                if (line[i].IsAlive)
                {
                    line[i].Reset();
                }
            }
        }

        // Removed even when the index fits no line, so a smaller board leaves no old entry that
        // would block a later highlight.
        cached.Remove(index);
    }

    public void StopHighlight()
    {
        // StopLine removes from the cached list, not from this one, so the forward index skips no
        // entry.
        for (var i = 0; i < highlightingRows.Count; i++)
        {
            StopHighlightingRow(highlightingRows[i]);
        }

        for (var i = 0; i < highlightingColumnsL.Count; i++)
        {
            StopHighlightingColumnL(highlightingColumnsL[i]);
        }

        for (var i = 0; i < highlightingColumnsR.Count; i++)
        {
            StopHighlightingColumnR(highlightingColumnsR[i]);
        }

        // Emptied last, since the loops above read them; a second call then finds nothing to stop.
        highlightingRows.Clear();
        highlightingColumnsL.Clear();
        highlightingColumnsR.Clear();
    }

    /// <summary>
    /// Stops the listed lines except the excluded ones, which stay cached as lit. With rows 2 and 5
    /// listed and 5 excluded, row 2 is stopped and row 5 is not, so a following HighlightRow(5)
    /// returns at once.
    /// </summary>
    public void StopHighlight(List<int> excludingRows, List<int> excludingColumnsL, List<int> excludingColumnsR)
    {
        for (var i = 0; i < highlightingRows.Count; i++)
        {
            if (!excludingRows.Contains(highlightingRows[i]))
            {
                StopHighlightingRow(highlightingRows[i]);
            }
        }

        for (var i = 0; i < highlightingColumnsL.Count; i++)
        {
            if (!excludingColumnsL.Contains(highlightingColumnsL[i]))
            {
                StopHighlightingColumnL(highlightingColumnsL[i]);
            }
        }

        for (var i = 0; i < highlightingColumnsR.Count; i++)
        {
            if (!excludingColumnsR.Contains(highlightingColumnsR[i]))
            {
                StopHighlightingColumnR(highlightingColumnsR[i]);
            }
        }

        // Excluded lines leave these lists too, so the caller has to enter them again or a later
        // StopHighlight passes them by.
        highlightingRows.Clear();
        highlightingColumnsL.Clear();
        highlightingColumnsR.Clear();
    }
}

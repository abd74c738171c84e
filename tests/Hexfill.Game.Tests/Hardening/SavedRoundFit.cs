/*
 * Checks a parsed saved round against the board and piece catalogues of its mode, and describes
 * the first mismatch, or returns null when the round fits. Problem takes the board size from
 * ModeSettings, then goes through rows, cells, pieces, bombs and counters in that order. The row
 * count comes first because the loop that indexes gridData relies on it.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>Whether a saved round is one the game could have written for a mode: board shape, cells, pieces, bombs.</summary>
internal static class SavedRoundFit
{
    public static string? Problem(ProgressData data, GameMode mode, GamePlaySettings settings)
    {
        var n = BoardLayout.Side(ModeSettings(mode, settings).boardSize);
        if (data.gridData.Length != n)
        {
            return $"{data.gridData.Length} rows on a board of {n}";
        }

        for (var r = 0; r < n; r++)
        {
            var entries = data.gridData[r].Split(',');
            if (entries.Length != BoardLayout.RowLength(r, n))
            {
                return $"row {r} has {entries.Length} cells, the board {BoardLayout.RowLength(r, n)}";
            }

            foreach (var e in entries)
            {
                // The cell is split at its first dash, so "False-b3" gives "False" and "b3". An
                // empty part on either side is rejected; the text after the dash is not checked
                // further. bool.TryParse ignores case and outer spaces, so "FALSE-b2" passes.
                var dash = e.IndexOf('-', StringComparison.Ordinal);
                if (dash < 0 || dash == e.Length - 1 || !bool.TryParse(e[..dash], out _))
                {
                    return $"row {r} has the cell \"{e}\"";
                }
            }
        }

        if (data.currentShapesInfo.Length > 3)
        {
            return $"{data.currentShapesInfo.Length} pieces in three slots";
        }

        foreach (var s in data.currentShapesInfo)
        {
            var catalogue = s.isAdvanceShape ? settings.advancedBlockShapesInfo : settings.standardBlockShapesInfo;
            // An empty name skips the lookup, so a slot without a piece is accepted.
            if (s.shapeName.Length > 0 && Array.FindIndex(catalogue, i => i.blockShape.name == s.shapeName) < 0)
            {
                return $"the piece \"{s.shapeName}\" is in no catalogue";
            }
        }

        foreach (var b in data.allBombInfo)
        {
            // The row is range-checked first, so RowLength is asked only about rows on the board.
            if (b.rowId < 0 || b.rowId >= n || b.columnId < 0 || b.columnId >= BoardLayout.RowLength(b.rowId, n))
            {
                return $"a bomb at {b.rowId},{b.columnId} is off the board";
            }
        }

        if (data.score < 0 || data.totalLinesCompleted < 0 || data.remainingTimer < 0 || data.totalShapesPlaced < 0
            || data.totalShapesPlacedSinceLastBomb < 0 || data.totalShapesPlacedCurrentGame < 0)
        {
            return $"a counter is negative (score {data.score}, lines {data.totalLinesCompleted}, timer {data.remainingTimer}, " +
                $"pieces {data.totalShapesPlaced}/{data.totalShapesPlacedSinceLastBomb}/{data.totalShapesPlacedCurrentGame})";
        }

        return null;
    }

    /// <summary>
    /// A mode without its own arm, an undefined value included, gets the tutorial settings.
    /// </summary>
    public static GameModeSettings ModeSettings(GameMode mode, GamePlaySettings settings) => mode switch
    {
        GameMode.Classic => settings.classicModeSettings,
        GameMode.Timed => settings.timeModeSettings,
        GameMode.Blast => settings.blastModeSettings,
        GameMode.Advance => settings.advancedModeSettings,
        _ => settings.tutorialModeSettings,
    };
}

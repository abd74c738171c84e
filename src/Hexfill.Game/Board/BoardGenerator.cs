/*
 * Creates one cell object per place of the hexagonal board and hands the rows to GamePlay as
 * allRows, the grid that restoring then reads and fills. GenerateBoard runs in a fixed order:
 * cells first, then the background, then saved blocks and bombs if there is progress data, an
 * analytics event, and lastly OnBoardGridReady. Positions and row lengths come from BoardLayout,
 * sizes and spacing from the current mode's settings, so both must be set beforehand. ResetGame
 * clears the cells under blockRoot and belongs before another build, because GenerateBoard only
 * adds to them.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Board;

/// <summary>Builds the board's cells for the current mode, restores a saved board and clears it away.</summary>
public sealed class BoardGenerator : MonoBehaviour, IRoundPart
{
    /// <summary>Name of the cell template.</summary>
    public string blockTemplate = "Block";
    public RectTransform? blockRoot;
    public RectTransform? backgroundBoard;

    /// <summary>
    /// Positive, since y grows upwards and the first row is at the top: 5 cells of 10 with a space
    /// of 2 give (50 + 8) / 2 - 5 = 24.
    /// </summary>
    public float GetStartPointY(float blockSize, int columnSize) =>
        BoardLayout.FirstCentre(columnSize, blockSize, GamePlayUI.Instance.currentModeSettings.blockSpace);

    /// <summary>
    /// The same distance negated, because a row starts at the left: 5 cells of 10 with a space of 2
    /// start at -24.
    /// </summary>
    public float GetStartPointX(float blockSize, int rowSize) =>
        -BoardLayout.FirstCentre(rowSize, blockSize, GamePlayUI.Instance.currentModeSettings.blockSpace);

    public int GetBlockCountOnRow(int rowId, int boardSize) => BoardLayout.RowLength(rowId, boardSize);

    /// <summary>
    /// Gives null when the template cannot be instantiated; callers must allow for that.
    /// </summary>
    public RectTransform? GetBlockInsideGrid()
    {
        var go = Resources.Instantiate(blockTemplate, blockRoot);
        if (go is null)
        {
            return null;
        }

        go.transform.localScale = Vector3.One;
        return go.transform;
    }

    public void GenerateBoard(ProgressData? progressData)
    {
        var ui = GamePlayUI.Instance;
        var gamePlay = GamePlay.Instance;
        var settings = ui.currentModeSettings;
        float w = settings.blockWidth, h = settings.blockHeight;
        var n = ui.boardRowsCount;
        var pitch = BoardLayout.Pitch(settings);
        // A fresh list replaces the previous round's rows, so no reference to an old cell stays in
        // the grid.
        gamePlay.allRows = new List<List<Block>>(n);
        Sprite? emptySprite = null;
        var emptyLooked = false;
        for (var i = 0; i < n; i++)
        {
            // Rows grow to the middle and shrink again: for n = 9 they hold 5, 6, 7, 8, 9, 8, 7,
            // 6, 5 cells.
            var count = BoardLayout.RowLength(i, n);
            var row = new List<Block>(count);
            for (var j = 0; j < count; j++)
            {
                var rect = GetBlockInsideGrid();
                if (rect is null)
                {
                    continue;
                }

                var block = rect.gameObject.GetComponent<Block>()!;
                // The sprite is looked up once, with the first cell's default tag, and shared by
                // the whole board. A separate flag is needed because the lookup may give null,
                // which would otherwise repeat it for each cell.
                if (!emptyLooked)
                {
                    emptySprite = ThemeManager.Instance.GetBlockSpriteWithTag(block.defaultSpriteTag);
                    emptyLooked = true;
                }

                var centre = BoardLayout.CellCenter(i, j, n, pitch);
                rect.localPosition = new Vector3(centre.X, centre.Y, 0f);
                rect.sizeDelta = new Vector2(w, h);
                if (block.backgroundImage is not null)
                {
                    block.backgroundImage.sprite = emptySprite;
                }

                rect.gameObject.name = "block-" + i.ToString(CultureInfo.InvariantCulture) + j.ToString(CultureInfo.InvariantCulture);
                rect.gameObject.SetActive(true);
                block.SetBlockLocation(i, j);
                row.Add(block);
                block.assignedSpriteTag = block.defaultSpriteTag;
            }

            gamePlay.allRows.Add(row);
        }

        backgroundBoard ??= transform.parent?.FindDeep("BoardBackground") ?? transform.FindDeep("BoardBackground");
        if (backgroundBoard is not null && blockRoot is not null)
        {
            // A square based on the column pitch alone, with 40 added: a pitch of 100 and n = 9
            // give 940.
            var side = (pitch.X * n) + 40f;
            backgroundBoard.sizeDelta = new Vector2(side, side);
            backgroundBoard.anchoredPosition = blockRoot.anchoredPosition;
        }

        if (progressData is not null)
        {
            RestoreBoard(progressData, gamePlay, n);
            Analytics.Instance.LogEvent(Analytics.ANALYTICS_SAVED_LEVEL_EVENT, new Dictionary<string, object> { [Analytics.MODE_KEY] = ui.currentGameMode });
        }
        else
        {
            var mode = ui.currentGameMode;
            var parameters = new Dictionary<string, object> { [Analytics.MODE_KEY] = mode };

            // Outside Classic and Blast both counts share the empty key; the total then stands under it.
            parameters[Analytics.GetNbGamesKey(mode)] = Prefs.GetNbGames(mode);
            parameters[Analytics.GetNbGamesKey(GameMode.All)] = Prefs.GetNbGames(GameMode.All);
            Analytics.Instance.LogEvent(Analytics.ANALYTICS_NEW_LEVEL_EVENT, parameters);
        }

        // Comes last, so restored blocks and bombs are already in place when it runs.
        gamePlay.OnBoardGridReady();
    }

    private void RestoreBoard(ProgressData progressData, GamePlay gamePlay, int n)
    {
        var rows = progressData.gridData;
        // Surplus saved rows are ignored, and rows missing from the save stay empty.
        for (var r = 0; r < rows.Length && r < n; r++)
        {
            var row = gamePlay.allRows[r];
            // A null row becomes one empty entry, which SetBlockStatus skips.
            var entries = (rows[r] ?? "").Split(',');
            for (var c = 0; c < entries.Length && c < n; c++)
            {
                // An entry past the end of a shorter row has no cell to go on.
                if (c < row.Count)
                {
                    SetBlockStatus(row[c], entries[c]);
                }
            }
        }

        foreach (var bomb in progressData.allBombInfo)
        {
            if (bomb is null || bomb.rowId < 0 || bomb.rowId >= gamePlay.allRows.Count)
            {
                continue;
            }

            // One bomb to a cell: a second record for the same cell is dropped.
            var row = gamePlay.allRows[bomb.rowId];
            if (bomb.columnId >= 0 && bomb.columnId < row.Count && !row[bomb.columnId].isBomb)
            {
                row[bomb.columnId].PlaceBomb(bomb.remainCounter);
            }
        }
    }

    /// <summary>Applies one saved cell, "True-tag" or "False-tag"; an entry without a tag is skipped.</summary>
    public void SetBlockStatus(Block block, string statusData)
    {
        // Splits at the first dash only, so a tag may contain dashes itself: "False-a-b" gives the
        // tag "a-b".
        var dash = statusData.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || dash == statusData.Length - 1)
        {
            return;
        }

        var tag = statusData[(dash + 1)..];
        // The flag means available, so "True-tag" leaves the cell as generated; text that does not
        // parse counts as taken.
        if (!bool.TryParse(statusData[..dash].Trim(), out var available))
        {
            available = false;
        }

        if (!available)
        {
            // A stored colour the theme does not know would leave the cell taken but blank: it takes the
            // colour of a piece the theme draws.
            if (ThemeManager.Instance.GetBlockSpriteWithTag(tag) is null && DrawnBlockTag() is { } drawn)
            {
                tag = drawn;
            }

            block.PlaceBlock(tag);
        }
    }

    /// <summary>
    /// Takes the first standard shape, in catalogue order, whose tag has a sprite in the current
    /// theme. Null when there are no settings or no such shape, and the caller then keeps the
    /// stored tag.
    /// </summary>
    private static string? DrawnBlockTag()
    {
        var settings = GamePlayUI.Instance.gamePlaySettings;
        if (settings is null)
        {
            return null;
        }

        foreach (var info in settings.standardBlockShapesInfo)
        {
            if (ThemeManager.Instance.GetBlockSpriteWithTag(info.blockSpriteTag) is not null)
            {
                return info.blockSpriteTag;
            }
        }

        return null;
    }

    /// <summary>
    /// Leaves GamePlay's allRows alone; the next GenerateBoard replaces that list.
    /// </summary>
    public void ResetGame() => blockRoot?.ClearAllChild();
}

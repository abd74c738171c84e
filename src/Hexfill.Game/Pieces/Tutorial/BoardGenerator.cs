using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;
using MainBlock = Hexfill.Game.Board.Block;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// Builds the tutorial's 7 x 7 board on the main board's lattice, every cell closed, and opens the line
/// each step asks the player to fill.
/// </summary>
public sealed class BoardGenerator : MonoBehaviour, IRoundPart
{
    /// <summary>Name of the tutorial cell template.</summary>
    public string blockTemplate = TemplateName;
    public RectTransform? blockRoot;

    public const string TemplateName = "TutorialBlock";

    /// <summary>The left diagonal and the row the two steps fill.</summary>
    public const int StepOneDiagonal = 3;
    public const int StepTwoRow = 3;

    private static readonly Color Closed = new(1f, 1f, 1f, 0.5f);
    private static readonly Color Open = new(1f, 1f, 1f, 1f);

    public void GenerateBoard()
    {
        var ui = GamePlayUI.Instance;
        var gamePlay = ui.gamePlay!;
        var settings = ui.currentModeSettings;
        var n = ui.boardRowsCount;
        var pitch = BoardLayout.Pitch(settings);
        var emptySprite = ThemeManager.Instance.GetBlockSpriteWithTag("empty");
        gamePlay.allRows = new List<List<MainBlock>>(n);
        for (var i = 0; i < n; i++)
        {
            var count = BoardLayout.RowLength(i, n);
            var row = new List<MainBlock>(count);
            for (var j = 0; j < count; j++)
            {
                var go = Resources.Instantiate(blockTemplate, blockRoot);
                if (go?.GetComponent<MainBlock>() is not { } block)
                {
                    continue;
                }

                var c = BoardLayout.CellCenter(i, j, n, pitch);
                go.transform.localScale = Vector3.One;
                go.transform.localPosition = new Vector3(c.X, c.Y, 0f);
                go.transform.sizeDelta = new Vector2(settings.blockWidth, settings.blockHeight);
                go.name = "block-" + i.ToString(CultureInfo.InvariantCulture) + j.ToString(CultureInfo.InvariantCulture);
                block.SetBlockLocation(i, j);
                block.assignedSpriteTag = block.defaultSpriteTag;
                if (block.backgroundImage is not null)
                {
                    block.backgroundImage.sprite = emptySprite;
                }

                SetOpen(block, false);
                go.SetActive(true);
                row.Add(block);
            }

            gamePlay.allRows.Add(row);
        }

        gamePlay.OnBoardGridReady();
    }

    public void UpdateBoardForTutorial(int step)
    {
        var ui = GamePlayUI.Instance;
        var gamePlay = ui.gamePlay!;
        if (step == 1)
        {
            SetLineOpen(gamePlay.GetEntireColumnL(StepOneDiagonal), true);
            ui.boardHighlightImage?.SetActive(true);
        }
        else if (step == 2)
        {
            SetLineOpen(gamePlay.GetEntireColumnL(StepOneDiagonal), false);
            SetLineOpen(gamePlay.GetEntireRow(StepTwoRow), true);
            if (ui.boardHighlightImage is { } highlight)
            {
                highlight.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
            }
        }
    }

    private static void SetLineOpen(List<MainBlock> line, bool open)
    {
        for (var i = 0; i < line.Count; i++)
        {
            SetOpen(line[i], open);
        }
    }

    // Only an open cell takes a piece: its hit area is what a dragged piece's cells are probed against.
    // A cell still taken when its line opens (dropped on in the second before the step changed) stays shut.
    private static void SetOpen(MainBlock block, bool open)
    {
        if (block.thisCollider is not null)
        {
            block.thisCollider.enabled = open && block.isAvailable;
        }

        if (block.backgroundImage is not null)
        {
            block.backgroundImage.color = open ? Open : Closed;
        }
    }

    public void ResetGame() => blockRoot?.ClearAllChild();
}

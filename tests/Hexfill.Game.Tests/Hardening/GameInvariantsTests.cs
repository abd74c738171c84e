/*
 * Starts a Classic round, plants one fault in it and expects GameInvariants.Check to return a
 * message holding the text paired with that fault. The untouched round must pass the same check
 * first, so a later message can only come from what was planted. Each name in the fault table has
 * to match a case of the switch: a name without a case plants nothing, and the test then fails
 * because Check returns null.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>The monkey's rules must catch each fault they name, or a clean monkey run means nothing.</summary>
public sealed class GameInvariantsTests
{
    public static TheoryData<string, string> Faults => new()
    {
        { "negative gems", "gems balance is negative" },
        { "taken cell with hit area", "hit area is on" },
        { "free cell without hit area", "hit area is off" },
        { "bomb on a free cell", "isBomb=True" },
        { "destroyed piece in a slot", "destroyed piece" },
        { "screen twice on the stack", "twice on the screen stack" },
        { "unreadable stored round", "does not read back" },
        { "stored round with a short row", "does not fit" },
        { "stored round with an unknown piece", "in no catalogue" },
        { "score goes down", "score went down" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string fault, string expected)
    {
        var f = new SceneFixture();
        var rules = new GameInvariants();
        rules.Watch(f.h.world);
        GamePlayScreen.StartRound(GameMode.Classic);
        f.h.Advance(1.5f);
        Assert.Null(rules.Check(f.h.world));

        // Has to be free at this point: two cases leave it unfilled and expect a free-cell
        // message, while the taken-cell case fills it itself.
        var cell = GamePlay.Instance.allRows[2][2];
        switch (fault)
        {
            case "negative gems":
                PlayerPrefs.SetInt(StoredKeys.CurrentBalance, -5);
                break;
            case "taken cell with hit area":
                cell.PlaceBlock("b1");
                // Set after PlaceBlock, so whatever placing does to the collider, the cell ends up
                // taken with its hit area on.
                cell.thisCollider!.enabled = true;
                break;
            case "free cell without hit area":
                cell.thisCollider!.enabled = false;
                break;
            case "bomb on a free cell":
                cell.isBomb = true;
                break;
            case "destroyed piece in a slot":
                var slot = GamePlay.Instance.blockShapeController!.allShapeContainers[0];
                // No frame runs before the check below, so the piece has to be gone at once. The
                // slot's own reference is not cleared here.
                f.h.world.DestroyImmediate(slot.blockShape!.gameObject);
                break;
            case "screen twice on the stack":
                // Repeats the top entry, so a stack of A, B becomes A, B, B.
                UIController.Instance.screenStack.Add(UIController.Instance.screenStack[^1]);
                break;
            case "unreadable stored round":
                PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Classic", "{\"gridData\":[1,2]}");
                break;
            case "stored round with a short row":
                // One row of a single cell: it reads back as a row string, unlike the numbers in
                // the case above, but is too short for the board.
                PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Classic", "{\"gridData\":[\"True-b1\"]}");
                break;
            case "stored round with an unknown piece":
                PlayerPrefs.SetString(StoredKeys.GameProgressPrefix + "Classic", ValidRoundWithPiece("Shape-Nowhere"));
                break;
            case "score goes down":
                GamePlayUI.Instance.scoreManager!.Score = 500;
                // A rise to 500 has to pass; this check also lets the rules see 500 before the
                // drop to 400.
                Assert.Null(rules.Check(f.h.world));
                GamePlayUI.Instance.scoreManager!.Score = 400;
                break;
        }

        var broken = rules.Check(f.h.world);
        Assert.NotNull(broken);
        Assert.Contains(expected, broken, StringComparison.Ordinal);
    }

    // Rows as long as the Classic board's, so only the piece is wrong.
    private static string ValidRoundWithPiece(string name)
    {
        // Reads the mode in play, so a round must be started before this is called. A row of
        // length 3 comes out as "True-b0,True-b0,True-b0".
        var n = BoardLayout.Side(GamePlayUI.Instance.currentModeSettings.boardSize);
        var rows = Enumerable.Range(0, n).Select(r => "\"" + string.Join(',', Enumerable.Repeat("True-b0", BoardLayout.RowLength(r, n))) + "\"");
        return "{\"gridData\":[" + string.Join(',', rows) + "],\"currentShapesInfo\":[{\"isAdvanceShape\":false,\"shapeName\":\"" + name + "\",\"shapeRotation\":0.0}]}";
    }
}

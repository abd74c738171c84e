using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// What must hold after any input at all: gems never below zero, every live board cell in one of its
/// four states with its hit area to match, slots holding live pieces only, no screen twice on the stack,
/// every stored round readable and fitting its mode's board, and a round's score only going up.
/// </summary>
internal sealed class GameInvariants
{
    private readonly List<Block> cells = [];
    private int round;
    private int checkedRound = -1;
    private int lastScore;

    /// <summary>Call once per world, right after the scene is built.</summary>
    public void Watch(World world)
    {
        world.MakeCurrent();
        GamePlayUI.OnGameStartedEvent += _ => round++;
    }

    /// <summary>The first broken rule, or null when all hold.</summary>
    /// <param name="planted">A stored text the test put there itself; only what the game writes is judged.</param>
    public string? Check(World world, string? planted = null)
    {
        world.MakeCurrent();
        return Gems() ?? Board(world) ?? Slots() ?? Stack() ?? StoredRounds(planted) ?? Score();
    }

    private static string? Gems(bool includeStored = true)
    {
        var balance = CurrencyManager.Instance.GetCurrentGemsBalance();
        var stored = includeStored ? PlayerPrefs.GetInt("currentBalance", 0) : 0;
        return balance < 0 || stored < 0 ? $"gems balance is negative ({balance}, stored {stored})" : null;
    }

    // Every cell in the scene, the tutorial's board included; cells already destroyed are gone from it.
    private string? Board(World world)
    {
        cells.Clear();
        foreach (var root in world.rootObjects)
        {
            root.GetComponentsInChildren(cells, includeInactive: true);
        }

        foreach (var b in cells)
        {
            var state = (b.isAvailable, b.isFilled, b.isBomb);
            var valid = state is (true, false, false) or (true, true, false) or (false, true, false) or (false, true, true);
            if (!valid)
            {
                return $"cell {b.RowId},{b.ColumnId} has isAvailable={b.isAvailable} isFilled={b.isFilled} isBomb={b.isBomb}";
            }

            // The tutorial keeps free cells closed (no hit area) outside the line it teaches.
            var hit = b.thisCollider is { enabled: true };
            var closable = b.GetComponent<Hexfill.Game.Pieces.Tutorial.Block>() is not null;
            if (hit != b.isAvailable && !(closable && !hit))
            {
                return $"cell {b.RowId},{b.ColumnId} is {(b.isAvailable ? "free" : "taken")} but its hit area is {(hit ? "on" : "off")}";
            }
        }

        return null;
    }

    private static string? Slots()
    {
        var supply = GamePlay.Instance.blockShapeController;
        if (supply is null)
        {
            return null;
        }

        for (var i = 0; i < supply.allShapeContainers.Count; i++)
        {
            var piece = supply.allShapeContainers[i].blockShape;
            if (piece is not null && piece.gameObject.isDestroyed)
            {
                return $"slot {i} refers to the destroyed piece {piece.gameObject.name}";
            }
        }

        return null;
    }

    private static string? Stack()
    {
        var stack = UIController.Instance.screenStack;
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack.IndexOf(stack[i]) != i)
            {
                return $"\"{stack[i]}\" is twice on the screen stack [{string.Join(", ", stack)}]";
            }
        }

        return null;
    }

    /// <summary>The same rules on the live game only, for stores a test filled with broken values itself.</summary>
    public string? CheckLive(World world)
    {
        world.MakeCurrent();
        return Gems(includeStored: false) ?? Board(world) ?? Slots() ?? Stack() ?? Score();
    }

    private static string? StoredRounds(string? planted)
    {
        var settings = GamePlayUI.Instance.gamePlaySettings ?? Resources.Load<GamePlaySettings>("GamePlaySettings");
        if (settings is null)
        {
            return "no gameplay settings";
        }

        foreach (var mode in GamePlayScreen.PlayableModes)
        {
            var key = GameProgressTracker.GetKey(mode);
            if (!PlayerPrefs.HasKey(key))
            {
                continue;
            }

            var text = PlayerPrefs.GetString(key, "");
            if (text == planted)
            {
                continue;
            }

            var data = ProgressDataJson.Read(text, out var error);
            if (data is null)
            {
                return $"stored round {key} does not read back ({error}): {text}";
            }

            var problem = SavedRoundFit.Problem(data, mode, settings);
            if (problem is not null)
            {
                return $"stored round {key} does not fit: {problem}";
            }
        }

        return null;
    }

    private string? Score()
    {
        var score = GamePlayUI.Instance.scoreManager?.GetScore() ?? 0;

        // Leaving a round (home, replay) resets its board and score: the next score starts a new baseline.
        var rows = GamePlay.Instance.allRows;
        var live = rows.Count > 0 && rows[0].Count > 0 && !rows[0][0].gameObject.isDestroyed;
        if (!live)
        {
            checkedRound = -1;
            return null;
        }

        if (round != checkedRound)
        {
            checkedRound = round;
            lastScore = score;
            return null;
        }

        if (score < lastScore)
        {
            return $"the score went down from {lastScore} to {score} in round {round}";
        }

        lastScore = score;
        return null;
    }
}

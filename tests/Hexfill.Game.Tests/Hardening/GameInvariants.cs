using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// What must hold after any input at all: gems never below zero, every live board cell in one of its
/// four states with its hit area to match and drawn as it is, every bomb counted, slots holding live
/// pieces only, no screen twice on the stack, every stored round readable, fitting its mode's board and
/// one a player could have reached, a round's score only going up, a round where nothing fits coming to
/// its end, no animation left behind on a cell or a piece, and the saved Classic round left alone by
/// daily challenge rounds.
/// </summary>
internal sealed class GameInvariants
{
    // How long a round may stand with nothing that fits before it must be ending.
    private const float StuckSeconds = 5f;

    // What a tween may run past its delay and passes before it counts as left behind.
    private const float TweenGrace = 1f;

    private static readonly int Orientations = (int)MathF.Round(360f / BlockShape.OrientationStep);

    private readonly List<Block> cells = [];
    private readonly List<Bomb> bombs = [];
    private readonly List<ZoTweenerCore> tweens = [];
    private readonly Dictionary<ZoTweenerCore, double> tweenSince = [];
    private readonly HashSet<ZoTweenerCore> tweensSeen = [];
    private readonly List<Vector2> offsets = [];
    private readonly Dictionary<(int, int), Block> freeByPlace = [];
    private int round;
    private int checkedRound = -1;
    private int lastScore;
    private double? stuckSince;
    private bool endJudged;
    private bool wasDaily;
    private string? classicBeforeDaily;

    /// <summary>
    /// Judges stored rounds as written by play alone: the slots must agree with the move counts. Off where
    /// a test planted a broken round, which the game then restores and writes back as it found it.
    /// </summary>
    public bool storedRoundsFromPlay { get; init; }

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
        return Gems() ?? Board(world) ?? Drawn() ?? Bombs(world) ?? Slots() ?? Stack() ?? StoredRounds(planted, storedRoundsFromPlay) ?? Score()
            ?? Finishable() ?? LeftTweens(world) ?? DailyLeavesClassic();
    }

    private string? DailyLeavesClassic()
    {
        var daily = GamePlayUI.Instance.isDailyRound;
        var classic = PlayerPrefs.HasKey(GameProgressTracker.GetKey(GameMode.Classic)) ? PlayerPrefs.GetString(GameProgressTracker.GetKey(GameMode.Classic), "") : null;
        if (daily && !wasDaily)
        {
            classicBeforeDaily = classic;
        }

        wasDaily = daily;
        return daily && classic != classicBeforeDaily ? $"a daily round changed the saved Classic round to {classic ?? "nothing"}" : null;
    }

    private static string? Gems(bool includeStored = true)
    {
        var balance = CurrencyManager.Instance.GetCurrentGemsBalance();
        var stored = includeStored ? PlayerPrefs.GetInt(StoredKeys.CurrentBalance, 0) : 0;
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
        return Gems(includeStored: false) ?? Board(world) ?? Drawn() ?? Bombs(world) ?? Slots() ?? Stack() ?? Score() ?? Finishable() ?? LeftTweens(world);
    }

    private static string? StoredRounds(string? planted, bool fromPlay)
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

            var problem = SavedRoundFit.Problem(data, mode, settings) ?? Reachable(data, SavedRoundFit.ModeSettings(mode, settings), fromPlay);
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
    // A stored round a player could have got to: pieces at their orientations, one bomb to a cell, and
    // (for rounds written by play) slots that agree with the moves made.
    private static string? Reachable(ProgressData data, GameModeSettings settings, bool fromPlay)
    {
        foreach (var s in data.currentShapesInfo)
        {
            var off = s.shapeRotation % BlockShape.OrientationStep;
            if (MathF.Min(MathF.Abs(off), BlockShape.OrientationStep - MathF.Abs(off)) > 0.001f || s.shapeRotation < 0f || s.shapeRotation >= 360f)
            {
                return $"the piece {s.shapeName} is stored at {s.shapeRotation}°, off the turn step";
            }
        }

        var bombCells = new HashSet<(int, int)>();
        foreach (var b in data.allBombInfo)
        {
            if (!bombCells.Add((b.rowId, b.columnId)))
            {
                return $"two bombs are stored on cell {b.rowId},{b.columnId}";
            }
        }

        if (!fromPlay)
        {
            return null;
        }

        if (data.totalShapesPlacedCurrentGame > data.totalShapesPlaced)
        {
            return $"{data.totalShapesPlacedCurrentGame} pieces placed this round but {data.totalShapesPlaced} ever";
        }

        var held = data.currentShapesInfo.Count(s => !string.IsNullOrEmpty(s.shapeName));
        var empty = 3 - held;
        if (held == 0 || (settings.alwaysKeepFilled && empty > 0) || empty > data.totalShapesPlacedCurrentGame)
        {
            return $"{held} pieces in the slots after {data.totalShapesPlacedCurrentGame} moves";
        }

        return null;
    }

    // What is drawn is the state: a free cell shows no picture (a previewed one shows the preview), a taken
    // cell shows its picture at full size, a bomb cell holds its bomb. Checked on boards on screen.
    private string? Drawn()
    {
        foreach (var b in cells)
        {
            if (!b.IsAlive || !b.gameObject.activeInHierarchy || b.blockImage is not { } image)
            {
                continue;
            }

            var where = $"cell {b.RowId},{b.ColumnId}";
            var showing = image.gameObject.activeSelf && image.enabled && image.sprite is not null;
            var whole = image.transform.localScale.X > 0.99f && image.color.a > 0.3f;
            if (b.isBomb)
            {
                // A bomb on a completed line is defused at once and goes when the clear reaches its cell.
                if (b.thisBomb is not { IsAlive: true } bomb)
                {
                    return $"{where} holds a bomb that is gone";
                }

                if (!bomb.gameObject.activeInHierarchy || (bomb.isDefused && !GamePlay.Instance.isClearing))
                {
                    return $"{where} holds a bomb that is {(bomb.isDefused ? "defused but stays" : "hidden")}";
                }
            }
            else if (!b.isAvailable)
            {
                if (!showing || !whole)
                {
                    return $"{where} is taken but shows {(showing ? "its picture faded or shrunk" : "no picture")}";
                }
            }
            else if (b.isFilled)
            {
                if (!showing || !whole)
                {
                    return $"{where} is previewed but shows {(showing ? "the preview faded or shrunk" : "no preview")}";
                }
            }
            else if (!b.isClearing && showing)
            {
                return $"{where} is free but shows a picture ({image.sprite!.name} at scale {image.transform.localScale.X:0.##}, alpha {image.color.a:0.##}{(image.gameObject.HasTweens() ? ", animating" : "")})";
            }

            if (b.isAvailable && b.transform.localScale.X < 0.99f)
            {
                return $"{where} is free but drawn at {b.transform.localScale.X} of its size";
            }
        }

        return null;
    }

    // Every bomb that can still go off sits on a cell that knows it, so the board counts it.
    private string? Bombs(World world)
    {
        bombs.Clear();
        foreach (var root in world.rootObjects)
        {
            root.GetComponentsInChildren(bombs, includeInactive: true);
        }

        foreach (var bomb in bombs)
        {
            if (!bomb.IsAlive || bomb.isDefused)
            {
                continue;
            }

            var cell = bomb.transform.parent?.parent?.gameObject.GetComponent<Block>();
            if (cell is null || !cell.isBomb || cell.thisBomb != bomb)
            {
                return $"a bomb at {bomb.remainingCounter} lies on {(cell is null ? "no cell" : $"cell {cell.RowId},{cell.ColumnId}, which does not count it")}";
            }
        }

        return null;
    }

    // A round on screen in which no offered piece fits in any orientation it may take comes to its end
    // (banner, rescue offer, game over) within a few seconds; and a round never ends for want of room
    // while a piece fits.
    private string? Finishable()
    {
        var ui = GamePlayUI.Instance;
        var stack = UIController.Instance.screenStack;
        var board = ui.gamePlay;
        var supply = board?.blockShapeController;
        var onScreen = stack.Count > 0 && stack[^1] == GamePlayScreen.ScreenName && board is { IsAlive: true } && board.gameObject.activeInHierarchy
            && board.allRows.Count > 0 && board.allRows[0].Count > 0 && board.allRows[0][0].IsAlive && supply is not null;
        if (!onScreen || ui.isRoundOver)
        {
            stuckSince = null;
            endJudged = false;
            return null;
        }

        if (ui.isRoundEnding)
        {
            stuckSince = null;
            if (!endJudged && ui.currentGameOverReason == GameOverReason.GRID_FILLED)
            {
                endJudged = true;
                var fits = WhatFits(board!, supply!, ui.currentModeSettings);
                if (fits is not null)
                {
                    return $"the round ends for want of room while {fits} fits";
                }
            }

            return null;
        }

        endJudged = false;
        if (WhatFits(board!, supply!, ui.currentModeSettings) is not null)
        {
            stuckSince = null;
            return null;
        }

        var now = Time.time;
        stuckSince ??= now;
        return now - stuckSince > StuckSeconds
            ? $"nothing in the slots fits and the round has not ended after {now - stuckSince:0.0} s"
            : null;
    }

    /// <summary>
    /// The first slot piece that fits somewhere, worked out from the cells' own places: its cells turned
    /// to each orientation it may take, each one on a distinct free cell. Null when none fits.
    /// </summary>
    private string? WhatFits(GamePlay board, BlockShapesController supply, GameModeSettings settings)
    {
        var q = settings.blockWidth + settings.blockSpace;
        var p = settings.blockHeight - settings.blockOverlapAmount + settings.blockSpace;
        freeByPlace.Clear();
        foreach (var row in board.allRows)
        {
            foreach (var b in row)
            {
                if (b.IsAlive && b.isAvailable && b.thisCollider is { enabled: true })
                {
                    var at = b.transform.localPosition;
                    freeByPlace[Place(at.X, at.Y, q, p)] = b;
                }
            }
        }

        foreach (var slot in supply.allShapeContainers)
        {
            if (slot.blockShape is not { IsAlive: true } piece)
            {
                continue;
            }

            piece.GetCellOffsets(offsets);
            if (offsets.Count == 0)
            {
                continue;
            }

            var turns = settings.allowRotation ? Orientations : 1;
            for (var k = 0; k < turns; k++)
            {
                var degrees = piece.transform.localEulerAngles.Z + (k * BlockShape.OrientationStep);
                if (FitsAnywhere(degrees, q, p))
                {
                    return $"{piece.gameObject.name} at {degrees % 360f:0.#}°";
                }
            }
        }

        return null;
    }

    private bool FitsAnywhere(float degrees, float q, float p)
    {
        var rot = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        foreach (var anchor in freeByPlace.Values)
        {
            var origin = new Vector2(anchor.transform.localPosition.X, anchor.transform.localPosition.Y);
            var all = true;
            for (var i = 1; i < offsets.Count && all; i++)
            {
                var at = origin + Vector2.Transform(offsets[i] - offsets[0], rot);
                all = freeByPlace.TryGetValue(Place(at.X, at.Y, q, p), out var b) && b != anchor
                    && Vector2.Distance(at, new Vector2(b.transform.localPosition.X, b.transform.localPosition.Y)) <= b.thisCollider!.radius;
            }

            // A piece's cells lie a pitch apart, so distinct places are distinct cells.
            if (all)
            {
                return true;
            }
        }

        return false;
    }

    // Rows are a row pitch apart and their cells half a column pitch off their neighbours'.
    private static (int, int) Place(float x, float y, float q, float p) => ((int)MathF.Round(2f * x / q), (int)MathF.Round(y / p));

    // No animation outlives its work on a cell or a piece: every tween there ends within its delay and
    // passes (and a grace), counted while the cell or piece is on screen.
    private string? LeftTweens(World world)
    {
        var now = world.time;
        tweensSeen.Clear();
        foreach (var b in cells)
        {
            if (b.IsAlive)
            {
                var problem = AgeTweens(b.gameObject, $"cell {b.RowId},{b.ColumnId}", now);
                if (problem is not null)
                {
                    return problem;
                }
            }
        }

        if (GamePlay.Instance.blockShapeController is { } supply)
        {
            foreach (var slot in supply.allShapeContainers)
            {
                if (slot.blockShape is { IsAlive: true } piece)
                {
                    var problem = AgeTweens(piece.gameObject, $"piece {piece.gameObject.name}", now);
                    if (problem is not null)
                    {
                        return problem;
                    }
                }
            }
        }

        // Tweens gone since the last check are forgotten.
        if (tweenSince.Count > tweensSeen.Count)
        {
            foreach (var t in tweenSince.Keys.Where(t => !tweensSeen.Contains(t)).ToList())
            {
                tweenSince.Remove(t);
            }
        }

        return null;
    }

    private string? AgeTweens(GameObject owner, string what, double now)
    {
        tweens.Clear();
        owner.GetComponentsInChildren(tweens, includeInactive: true);
        foreach (var t in tweens)
        {
            if (!t.IsAlive || t.isStopped || t.loopCount < 0)
            {
                continue;
            }

            tweensSeen.Add(t);

            // Time does not count while the owner is off screen or the tween is paused.
            if (!owner.activeInHierarchy || t.isPaused || !tweenSince.TryGetValue(t, out var since))
            {
                tweenSince[t] = now;
                continue;
            }

            var allowed = t.delay + (t.duration * Math.Max(1, t.loopCount)) + TweenGrace;
            if (now - since > allowed)
            {
                return $"a {t.animationType} tween on {what} ({t.gameObject.name}) has run {now - since:0.00} s of its {allowed - TweenGrace:0.00} s";
            }
        }

        return null;
    }
}

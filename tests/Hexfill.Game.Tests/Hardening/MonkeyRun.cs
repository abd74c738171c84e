using System.Numerics;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// One seed of random abuse over the whole game: clicks on buttons and anywhere, drags from the slots to
/// cells and to random points, presses on pieces still flying back or turning, Escape, double presses,
/// idle stretches, adverts that fill or fail, the app sent to the background, the calendar moved, rounds
/// of every mode started from home, and the app closed (often just after a move) and restarted on the same
/// store. Every rule is checked after every event (<see cref="BrokenRule"/>) and once more at the end,
/// after every stored round has been resumed.
/// </summary>
internal sealed class MonkeyRun
{
    private readonly ulong seed;
    private readonly Random rng;
    private readonly IKeyValueStore store = new MemoryKeyValueStore();
    private readonly FakeClock clock = new();
    private readonly IPurchaseLedger ledger = new MemoryPurchaseLedger();
    private readonly List<Button> buttons = [];
    private readonly List<BlockShape> pieces = [];
    private readonly List<Block> cells = [];
    private GameHarness h = null!;
    private SandboxAdSdk ads = null!;
    private GameInvariants invariants = null!;
    private long framesBefore;

    // A rule broken while an event was under way (a held piece not at full size under the pointer).
    private string? brokenDuringEvent;

    public MonkeyRun(ulong seed)
    {
        this.seed = seed;
        rng = new Random(unchecked((int)seed * 7919));

        // Half the seeds meet the first-launch consent screen and the tutorial.
        if (seed % 2 == 0)
        {
            store.SetInt(StoredKeys.ConsentVerified, 1);
            store.SetInt(StoredKeys.ConsentAllowed, 1);
            store.SetInt(StoredKeys.TutorialShown, 1);
        }
    }

    /// <summary>Gets every event with the screen stack after it, for replaying a seed by hand.</summary>
    public Action<string>? Trace { get; set; }

    public long frames { get; private set; }

    public long events { get; private set; }

    public int restarts { get; private set; }

    public int roundsStarted { get; private set; }

    public int piecesPlaced { get; private set; }

    public int gameOvers { get; private set; }

    /// <summary>Runs until at least <paramref name="minFrames"/> frames; the failure names the seed and the event.</summary>
    public void Run(long minFrames)
    {
        Launch();
        var last = "launch";
        try
        {
            while (frames < minFrames)
            {
                // Random drags seldom finish the tutorial; after a third of the run it counts as done
                // (its next start skips it), so these seeds reach the rounds as well.
                if (frames > minFrames / 3 && !store.HasKey(StoredKeys.TutorialShown))
                {
                    store.SetInt(StoredKeys.TutorialShown, 1);
                }

                last = Step();
                events++;
                Trace?.Invoke($"{events} {last} | stack [{string.Join(", ", Hexfill.Game.Screens.UIController.Instance.screenStack)}]");
                frames = framesBefore + h.world.frameCount;
                var broken = BrokenRule();
                if (broken is not null)
                {
                    throw new MonkeyFailure(seed, events, last, broken);
                }
            }

            last = "end of the run";
            var atEnd = EndOfRun();
            if (atEnd is not null)
            {
                throw new MonkeyFailure(seed, events, last, atEnd);
            }
        }
        catch (Exception e) when (e is not MonkeyFailure)
        {
            throw new MonkeyFailure(seed, events, last, e.ToString());
        }
    }

    /// <summary>
    /// The one place every rule is checked after an event; rules kept in other files are called from here
    /// as well. The first broken rule, or null.
    /// </summary>
    private string? BrokenRule()
    {
        var during = brokenDuringEvent;
        brokenDuringEvent = null;
        return during ?? invariants.Check(h.world) ?? ScreenInvariants.For(h.world).Check(h.world);
    }

    /// <summary>
    /// At the end of a run: the round on screen is left to run on (a round where nothing fits must end
    /// meanwhile), then the app is closed and relaunched and every stored round is resumed in turn and
    /// left to run on: each either plays on or ends, breaking no rule.
    /// </summary>
    private string? EndOfRun()
    {
        var broken = Idle(GameInvariantsSeconds);
        if (broken is not null)
        {
            return broken;
        }

        foreach (var mode in GamePlayScreen.PlayableModes)
        {
            if (!store.HasKey(GameProgressTracker.GetKey(mode)))
            {
                continue;
            }

            h.world.NotifyQuit();
            Launch();
            store.SetInt(StoredKeys.TutorialShown, 1);
            for (var i = 0; i < 120 && !OnTop(Hexfill.Game.Screens.UIController.HomeScreenName); i++)
            {
                h.Frame();
                h.Escape();
            }

            Hexfill.Game.Screens.UIController.Instance.LoadGamePlay(mode);
            broken = Idle(GameInvariantsSeconds);
            if (broken is not null)
            {
                return $"resumed {mode}: {broken}";
            }
        }

        return null;
    }

    // Long enough for a stuck round to be told apart from one about to end.
    private const float GameInvariantsSeconds = 7f;

    private string? Idle(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.25f)
        {
            h.Advance(0.25f);
            var broken = BrokenRule();
            if (broken is not null)
            {
                return broken;
            }
        }

        return null;
    }

    private static bool OnTop(string screen)
    {
        var stack = Hexfill.Game.Screens.UIController.Instance.screenStack;
        return stack.Count > 0 && stack[^1] == screen;
    }

    private void Launch()
    {
        if (h is not null)
        {
            framesBefore += h.world.frameCount;
            restarts++;
        }

        h = new GameHarness(new HarnessOptions { seed = seed + (ulong)restarts, store = store, clock = clock });
        var services = GameServices.Of(h.world);
        ads = new SandboxAdSdk(h.world, new SandboxAdsSettings(), failLoads: rng.Next(3) == 0);
        services.adNetwork = ads;
        services.store = new SandboxStoreService(h.world, ledger, h.resources.Load<SandboxStoreSettings>("SandboxStoreSettings"));
        GameScene.Build(h.world);
        invariants = new GameInvariants { storedRoundsFromPlay = true };
        invariants.Watch(h.world);
        ScreenInvariants.For(h.world);
        GamePlayUI.OnGameStartedEvent += _ => roundsStarted++;
        GamePlayUI.OnShapePlacedEvent += () => piecesPlaced++;
        GamePlayUI.OnGameOverEvent += _ => gameOvers++;
        h.Frame();
    }

    private string Step()
    {
        // On a board most of a player's input is dragging pieces.
        var stack = Hexfill.Game.Screens.UIController.Instance.screenStack;
        var onBoard = stack.Count > 0 && stack[^1] is "GamePlay" or "TutorialScreen";
        if (onBoard && rng.Next(2) == 0)
        {
            // Half of it aimed where the piece fits, so boards fill up and rounds reach their end.
            return rng.Next(2) == 0 ? PlaceWhereItFits() : DragPiece();
        }

        var roll = rng.Next(1000);
        switch (roll)
        {
            case < 30 when OnTop(Hexfill.Game.Screens.UIController.HomeScreenName) && store.HasKey(StoredKeys.TutorialShown):
                // Every mode gets played, not only the one the random clicks find first.
                var mode = GamePlayScreen.PlayableModes[rng.Next(GamePlayScreen.PlayableModes.Length)];
                Hexfill.Game.Screens.UIController.Instance.LoadGamePlay(mode);
                h.Frame();
                return "start " + mode;
            case < 80 when onBoard:
                return PressWhileItAnimates();
            case < 100 when onBoard:
                // Closed while the move's save, clear, refill or end banner is still under way.
                var moved = DragPiece();
                var wait = rng.Next(0, 300);
                for (var i = 0; i < wait; i++)
                {
                    h.Frame();
                }

                h.world.NotifyQuit();
                Launch();
                return $"{moved}, closed {wait} frames later";
            case < 300:
                return ClickButton();
            case < 420:
                return ClickAnywhere();
            case < 640:
                return DragPiece();
            case < 680:
                return TapPiece();
            case < 750:
                h.Escape();
                return "Escape";
            case < 800:
                return DoublePress();
            case < 940:
                var idle = rng.Next(1, 120);
                for (var i = 0; i < idle; i++)
                {
                    h.Frame();
                }

                return $"idle {idle} frames";
            case < 960:
                ads.failLoads = !ads.failLoads;
                h.Frame();
                return "adverts " + (ads.failLoads ? "fail" : "fill");
            case < 975:
                h.Pause(true);
                h.Pause(false);
                return "background and back";
            case < 995:
                var hours = rng.Next(-30 * 24, 40 * 24);
                h.MoveClock(TimeSpan.FromHours(hours));
                h.Frame();
                return $"clock moved {hours} h";
            default:
                h.world.NotifyQuit();
                Launch();
                return "restart";
        }
    }

    // What the pointer can reach right now: buttons, pieces (the tutorial's too) and board cells.
    private void Scan()
    {
        buttons.Clear();
        pieces.Clear();
        cells.Clear();
        foreach (var root in h.world.rootObjects)
        {
            Collect(root);
        }
    }

    private string ClickButton()
    {
        Scan();
        if (buttons.Count == 0)
        {
            return ClickAnywhere();
        }

        // Mostly a button the pointer really reaches; sometimes one hidden under another screen.
        var b = buttons[rng.Next(buttons.Count)];
        for (var tries = 0; tries < 10 && rng.Next(5) != 0 && !Reachable(b); tries++)
        {
            b = buttons[rng.Next(buttons.Count)];
        }

        h.Click(b.gameObject);
        return "click " + b.gameObject.name;
    }

    private bool Reachable(Button b) =>
        EventSystem.FindHandler<IPointerClickHandler>(h.world.eventSystem.Raycast(GameHarness.CenterOf(b.gameObject))) == b.gameObject;

    private void Collect(GameObject go)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        if (go.GetComponent<Button>() is { } b && b.IsInteractable())
        {
            buttons.Add(b);
        }

        if (go.GetComponent<BlockShape>() is { } piece)
        {
            pieces.Add(piece);
        }

        if (go.GetComponent<Block>() is { } cell)
        {
            cells.Add(cell);
        }

        for (var i = 0; i < go.transform.childCount; i++)
        {
            Collect(go.transform.GetChild(i).gameObject);
        }
    }

    private Vector2 RandomScreenPoint() => new(rng.Next(-20, 1100), rng.Next(-20, 1940));

    private string ClickAnywhere()
    {
        var p = RandomScreenPoint();
        PressScreen(p);
        h.Release();
        return $"click at {p}";
    }

    private BlockShape? RandomPiece()
    {
        Scan();
        return pieces.Count == 0 ? null : pieces[rng.Next(pieces.Count)];
    }

    private string DragPiece()
    {
        var piece = RandomPiece();
        if (piece is null)
        {
            return ClickAnywhere();
        }

        PressScreen(h.ToScreen(GameHarness.CenterOf(piece.gameObject)));
        var target = RandomTarget(out var what);
        if (rng.Next(3) != 0 && piece.activeBlocks.Count > 0)
        {
            // Aimed: once lifted (and grown), put the piece's first cell on the target, as a player does.
            DragToScreen(Vector2.Lerp(h.ToScreen(GameHarness.CenterOf(piece.gameObject)), target, 0.3f), 3);
            var first = piece.activeBlocks[rng.Next(piece.activeBlocks.Count)].position;
            var centre = piece.transform.position;
            var offset = h.ToScreen(new Vector2(first.X, first.Y)) - h.ToScreen(new Vector2(centre.X, centre.Y));
            DragToScreen(target - offset, rng.Next(1, 6));
            DragToScreen(target - offset + new Vector2(1f, 0f), 1);
        }
        else
        {
            DragToScreen(target, rng.Next(1, 12));
        }

        CheckHeld(piece);
        h.Release();
        return $"drag {piece.gameObject.name} to {what}";
    }

    // Where the pointer is, on the screen, for the held-piece rule.
    private Vector2 pointer;

    // What the last press took hold of: the object under it, while input was on.
    private GameObject? pressed;

    private void PressScreen(Vector2 p)
    {
        pointer = p;
        pressed = h.world.eventSystem.enabled ? h.world.eventSystem.Raycast(h.ToWorld(p)) : null;
        h.PressScreen(p);
        pressedAt = pressed?.transform.position ?? Vector3.Zero;
    }

    // Where the pressed object stood just after the press.
    private Vector3 pressedAt;

    private void DragToScreen(Vector2 p, int steps)
    {
        pointer = p;
        h.DragToScreen(p, steps);
    }

    // Lifts a piece and moves it from free cell to free cell until its preview shows, then lets go.
    private string PlaceWhereItFits()
    {
        var piece = RandomPiece();
        if (piece is null || piece.activeBlocks.Count == 0)
        {
            return ClickAnywhere();
        }

        var free = cells.Where(c => c.thisCollider is { enabled: true }).OrderBy(_ => rng.Next()).Take(40).ToList();
        var start = h.ToScreen(GameHarness.CenterOf(piece.gameObject));
        PressScreen(start);
        DragToScreen(start + new Vector2(0f, -120f), 3);
        var tried = 0;
        foreach (var cell in free)
        {
            if (!piece.IsAlive || !piece.shouldDrag)
            {
                break;
            }

            tried++;
            var first = piece.activeBlocks[0].position;
            var centre = piece.transform.position;
            var offset = h.ToScreen(new Vector2(first.X, first.Y)) - h.ToScreen(new Vector2(centre.X, centre.Y));
            DragToScreen(h.ToScreen(GameHarness.CenterOf(cell.gameObject)) - offset, 1);
            if (piece.highlightingBlocks.Count == piece.activeBlocks.Count)
            {
                break;
            }
        }

        CheckHeld(piece);
        h.Release();
        return $"place {piece.gameObject.name} where it fits ({tried} cells tried)";
    }

    // A held piece is at full size under the pointer, whatever it was doing when it was pressed.
    private void CheckHeld(BlockShape piece)
    {
        if (brokenDuringEvent is not null || !piece.IsAlive || pressed != piece.gameObject || !piece.shouldDrag || h.touch || !h.world.eventSystem.enabled)
        {
            return;
        }

        // Past the lift, then one more move to bring it under the pointer.
        h.Frame();
        h.Frame();
        h.Frame();
        h.Frame();
        DragToScreen(pointer + new Vector2(1f, 0f), 1);
        // Input switched off meanwhile, or the piece's screen put away mid-drag (a dialog over the tutorial):
        // the piece no longer gets the drag. One that never got it has not moved since the press.
        if (!piece.IsAlive || !piece.shouldDrag || !h.world.eventSystem.enabled || !piece.gameObject.activeInHierarchy
            || piece.transform.position == pressedAt)
        {
            return;
        }

        var scale = piece.transform.localScale.X;
        var at = h.ToScreen(new Vector2(piece.transform.position.X, piece.transform.position.Y));
        if (MathF.Abs(scale - 1f) > 0.01f || Vector2.Distance(at, pointer) > 2f)
        {
            brokenDuringEvent = $"the held piece {piece.gameObject.name} is at scale {scale:0.###}, {Vector2.Distance(at, pointer):0} px from the pointer";
        }
    }

    // A press on a piece that is still flying back to its slot, sliding in or turning after a tap.
    private string PressWhileItAnimates()
    {
        var piece = RandomPiece();
        if (piece is null)
        {
            return ClickAnywhere();
        }

        var start = h.ToScreen(GameHarness.CenterOf(piece.gameObject));
        PressScreen(start);
        if (rng.Next(2) == 0)
        {
            h.Release();
        }
        else
        {
            DragToScreen(start + new Vector2(rng.Next(-300, 300), rng.Next(-700, -200)), rng.Next(2, 8));
            h.Release();
        }

        var wait = rng.Next(0, 16);
        for (var i = 0; i < wait; i++)
        {
            h.Frame();
        }

        if (!piece.IsAlive)
        {
            return $"tap {piece.gameObject.name}, gone";
        }

        var again = h.ToScreen(GameHarness.CenterOf(piece.gameObject));
        PressScreen(again);
        var target = RandomTarget(out var what);
        DragToScreen(Vector2.Lerp(again, target, 0.5f), rng.Next(2, 6));
        DragToScreen(target, rng.Next(1, 4));
        CheckHeld(piece);
        h.Release();
        return $"pressed {piece.gameObject.name} again {wait} frames into its animation, dragged to {what}";
    }

    // Mostly onto a cell, so pieces really land and lines really clear.
    private Vector2 RandomTarget(out string what)
    {
        if (cells.Count > 0 && rng.Next(4) != 0)
        {
            // Open cells are where pieces can land (the tutorial opens only its line).
            var cell = cells[rng.Next(cells.Count)];
            for (var tries = 0; tries < 8 && cell.thisCollider is not { enabled: true }; tries++)
            {
                cell = cells[rng.Next(cells.Count)];
            }

            what = $"cell {cell.RowId},{cell.ColumnId}";
            return h.ToScreen(GameHarness.CenterOf(cell.gameObject));
        }

        var p = RandomScreenPoint();
        what = p.ToString();
        return p;
    }

    private string TapPiece()
    {
        var piece = RandomPiece();
        if (piece is null)
        {
            return ClickAnywhere();
        }

        h.Click(piece.gameObject);
        return "tap " + piece.gameObject.name;
    }

    private string DoublePress()
    {
        if (rng.Next(3) == 0)
        {
            h.Escape();
            h.Escape();
            return "Escape twice";
        }

        Scan();
        var p = buttons.Count > 0 ? h.ToScreen(GameHarness.CenterOf(buttons[rng.Next(buttons.Count)].gameObject)) : RandomScreenPoint();
        PressScreen(p);
        h.Release();
        PressScreen(p);
        h.Release();
        return $"double press at {p}";
    }
}

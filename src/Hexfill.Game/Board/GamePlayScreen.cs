/*
 * Assembles the round's screen in code and wires its controllers to one another. Build registers
 * the templates and then creates the parts in a fixed order, because later parts are attached to
 * objects that earlier ones stored on GamePlayUI, GamePlay and ClearFeedback, and AddLayout
 * finally gathers the results. The finished screen is inactive; StartRound shows it and hands the
 * round to GamePlayUI.StartGamePlay. The score popup and the best score banner carry small
 * animator state machines whose callbacks pose them from the state's progress. The templates read
 * the mode settings when they are called, not when they are registered.
 */
using System.Collections.Immutable;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Pieces;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Board;

/// <summary>
/// Builds the round's screen "GamePlay" under the canvas: score bar with pause and best score, the Timed
/// bar, the board, the three slots, the points popup and the two banners; and the cell and bomb templates.
/// </summary>
public static class GamePlayScreen
{
    /// <summary>
    /// Build names the screen's root with this and StartRound looks the root up by it, so the two
    /// must share the constant.
    /// </summary>
    public const string ScreenName = "GamePlay";

    /// <summary>The modes a round can be started in from the command line, in menu order.</summary>
    public static readonly ImmutableArray<GameMode> PlayableModes = [GameMode.Classic, GameMode.Timed, GameMode.Blast, GameMode.Advance];

    /// <summary>
    /// The board and the message banner sit here and the clear callouts are offset from it, so a
    /// change moves them together.
    /// </summary>
    private static readonly Vector2 BoardCentre = new(0f, 90f);
    /// <summary>
    /// Width of the dark cap and of the seconds label; the fill's left inset is derived from it
    /// too, which keeps the three aligned.
    /// </summary>
    private const float SecondsCapWidth = 104f;

    /// <summary>Reads a playable mode's name ("Classic", "Timed", "Blast", "Advance"), ignoring case.</summary>
    public static bool TryParseMode(string? name, out GameMode mode)
    {
        foreach (var m in PlayableModes)
        {
            // Compares with the names in PlayableModes instead of parsing the enum, so a number or
            // "Tutorial" is refused. " timed " matches Timed after trimming, and a null name
            // matches nothing and falls through to false.
            if (string.Equals(m.ToString(), name?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                mode = m;
                return true;
            }
        }

        // The out value is Classic on failure as well, so only the return value tells a recognised
        // "Classic" from a bad name.
        mode = GameMode.Classic;
        return false;
    }

    /// <summary>Shows the game screen and starts a round of the mode at once, skipping home and the tutorial.</summary>
    public static void StartRound(GameMode mode)
    {
        var ui = UIController.Instance;
        ui.homeScreen?.Deactivate();
        // Falls back to a search by name when the UI controller holds no reference to the game
        // screen.
        var screen = ui.gameScreen ?? World.Current.FindDeep(ScreenName);
        screen?.Activate(true);
        GamePlayUI.Instance.StartGamePlay(mode);
    }

    /// <summary>
    /// Returns the screen still inactive, with its controllers wired. Call order matters here: the
    /// null-forgiving accesses below rely on fields that BuildBoard and BuildTopBar have set by
    /// then.
    /// </summary>
    public static GameObject Build(RectTransform canvas)
    {
        var world = canvas.gameObject.world;
        RegisterTemplates(world);
        var screen = UiKit.Stretch(ScreenName, canvas);
        screen.SetActive(false);
        var bg = UiKit.AddImage(screen, "ui/white", UiPalette.Background, sliced: true);
        bg.AddColorTag("GPBG");
        var ui = screen.AddComponent<GamePlayUI>();

        var board = BuildBoard(screen.transform, out var gamePlay);
        ui.gamePlay = gamePlay;
        var panel = BuildSlots(screen.transform);
        gamePlay.blockShapeController = panel;

        // BuildTopBar runs as an argument, so the bar and the ScoreManager exist before
        // TurnHints.Build is entered and before the popup is attached to ui.scoreManager below.
        var turnHints = TurnHints.Build(screen.transform, panel, BuildTopBar(screen.transform, ui));
        ui.timeModeProgresssBar = BuildTimerBar(screen.transform);
        ui.scoreManager!.scoreAnimator = BuildPopup(screen.transform);
        BuildClearCallouts(screen.transform, gamePlay.clearFeedback!);
        ui.newBestScore = BuildNewBest(screen.transform);
        ui.inGameMessage = BuildMessage(screen.transform);
        AddLayout(screen, board, panel, ui, turnHints);
        return screen;
    }

    // ---- parts ----

    private static void AddLayout(GameObject screen, GameObject board, BlockShapesController panel, GamePlayUI ui, TurnHints turnHints)
    {
        // Runs after the other parts are built, since it only collects their transforms; a part
        // built later would be missing from the layout.
        var layout = screen.AddComponent<GamePlayLayout>();
        var t = screen.transform;
        layout.board = board.transform;
        layout.slotPanel = panel.transform;
        foreach (var slot in panel.allShapeContainers)
        {
            layout.slots.Add(slot.transform);
        }

        // The names looked up here and for the timer's cap must match those given in BuildTopBar
        // and BuildTimerBar. They are plain strings, so the compiler will not catch a rename on
        // one side.
        layout.topBar = t.Find("TopBar");
        layout.pauseButton = layout.topBar?.Find("PauseButton");
        layout.score = ui.scoreManager?.txtScore?.transform;
        layout.best = layout.topBar?.Find("BestScore");
        layout.timerBar = ui.timeModeProgresssBar?.transform;
        layout.timerCap = layout.timerBar?.Find("SecondsCap");
        layout.timerText = ui.timeModeProgresssBar?.txtTimer?.transform;
        layout.clearFeedback = board.GetComponent<ClearFeedback>();
        layout.callout = layout.clearFeedback?.callout?.transform;
        layout.streak = layout.clearFeedback?.streakLabel?.transform;
        layout.newBest = ui.newBestScore?.transform;
        layout.message = ui.inGameMessage?.transform;
        layout.turnHint = turnHints.hint?.transform;
        layout.turnHintIcon = turnHints.hint?.transform.Find("Icon");
        layout.turnHintLabel = turnHints.hintLabel?.transform;
        // Called once the references above are filled in, so keep new layout fields above this
        // line.
        layout.KeepPortrait();
    }

    private static GameObject BuildBoard(RectTransform screen, out GamePlay gamePlay)
    {
        // The node is 1040 wide and the background 1012, which leaves a margin of 14 units on each
        // side.
        var board = UiKit.Node("Board", screen, new Vector2(1040f, 1040f), BoardCentre);
        var back = UiKit.Node("BoardBackground", board.transform, new Vector2(1012f, 1012f), Vector2.Zero);
        UiKit.AddImage(back, "ui/board_bg", UiPalette.Panel).AddColorTag("BoardBG");
        // A sizeless holder given to the generator. It is created between the background and the
        // flash, so what is added under it later still stays between those two.
        var root = UiKit.Node("BlockRoot", board.transform, Vector2.Zero, Vector2.Zero);
        var generator = board.AddComponent<BoardGenerator>();
        generator.blockRoot = root.transform;
        generator.backgroundBoard = back.transform;
        gamePlay = board.AddComponent<GamePlay>();
        gamePlay.boardGenerator = generator;

        // Over the cells: the flash of a clear and the pool of its sparks, which shake with the board.
        var flash = UiKit.Node("ClearFlash", board.transform, new Vector2(1012f, 1012f), Vector2.Zero);
        var feedback = board.AddComponent<ClearFeedback>();
        feedback.flash = UiKit.AddImage(flash, "ui/board_bg", new Color(1f, 1f, 1f, 0f));
        flash.SetActive(false);
        feedback.sparkRoot = UiKit.Node("ClearSparks", board.transform, Vector2.Zero, Vector2.Zero).transform;
        // The target is the whole board node, so background, cells, flash and sparks move as one.
        feedback.shakeTarget = board.transform;
        // Comes after sparkRoot is assigned, because the pooled sparks belong under that node.
        feedback.BuildPool();
        gamePlay.clearFeedback = feedback;
        return board;
    }

    private static BlockShapesController BuildSlots(RectTransform screen)
    {
        var panel = UiKit.Node("ShapesPanel", screen, new Vector2(1080f, 360f), new Vector2(0f, -640f));
        panel.AddComponent<BlockShapePlacementChecker>();
        var controller = panel.AddComponent<BlockShapesController>();
        for (var i = 0; i < 3; i++)
        {
            // The three slots land at x -350, 0 and 350. Each is 340 wide, so neighbours are 10
            // apart and the row spans -520 to 520 inside the 1080 panel. They join the list from
            // left to right, and AddLayout copies them in that order.
            var slot = UiKit.Node("ShapeContainer" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.transform,
                new Vector2(340f, 340f), new Vector2((i - 1) * 350f, 0f));
            controller.allShapeContainers.Add(slot.AddComponent<ShapeContainer>());
        }

        return controller;
    }

    private static RectTransform BuildTopBar(RectTransform screen, GamePlayUI ui)
    {
        var bar = UiKit.Node("TopBar", screen, new Vector2(1080f, 240f), new Vector2(0f, -130f));
        // Anchored to the top edge, so the y of -130 counts down from it: a bar 240 high then
        // begins 10 units below the edge.
        UiKit.Anchor(bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        var pause = UiKit.RoundButton("PauseButton", bar.transform, "icons/pause", new Vector2(-430f, 0f), 130f);
        pause.onClick += ui.OnPauseButtonPressed;

        // The manager is added to the screen's object beside GamePlayUI, not to the bar, which
        // holds only its labels.
        var score = ui.gameObject.AddComponent<ScoreManager>();
        score.txtScore = UiKit.Label("txtScore", bar.transform, "0", 120f, UiPalette.Title, new Vector2(520f, 150f), new Vector2(0f, 6f));
        score.txtScore.AddColorTag("Title");
        // Within this box the crown spans x -122 to -58 and the number -50 to 130, so the
        // left-aligned digits start 8 units after the icon and may run to the box's right edge.
        var bestBox = UiKit.Node("BestScore", bar.transform, new Vector2(260f, 110f), new Vector2(390f, 0f));
        UiKit.Picture("Crown", bestBox.transform, "icons/trophy", new Vector2(64f, 64f), new Vector2(-90f, 0f), UiPalette.Accent).AddColorTag("Accent");
        score.txtBestScore = UiKit.Label("txtBestScore", bestBox.transform, "0", 56f, UiPalette.TextDim, new Vector2(180f, 90f), new Vector2(40f, 0f),
            TextAnchor.MiddleLeft);
        score.txtBestScore.AddColorTag("TextDim");
        ui.scoreManager = score;
        return bar.transform;
    }

    private static TimeModeProgresssBar BuildTimerBar(RectTransform screen)
    {
        var bar = UiKit.Node("TimeModeProgresssBar", screen, new Vector2(880f, 56f), new Vector2(0f, 690f));
        UiKit.AddImage(bar, "ui/bar_track", UiPalette.Panel, sliced: true).AddColorTag("TimerBarBG");
        var fill = UiKit.Stretch("Fill", bar.transform);

        // The fill drains beside the seconds, never under them.
        fill.transform.offsetMin = new Vector2(SecondsCapWidth + 4f, 0f);
        var img = UiKit.AddImage(fill, "ui/bar_fill", UiPalette.ButtonPositive);
        img.AddColorTag("TimerBar");
        // Drawn as a horizontal fraction of the image instead of being resized, so the inset set
        // above holds while the bar drains.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = 0;
        var timer = bar.AddComponent<TimeModeProgresssBar>();
        timer.imgTimerBar = img;

        // The seconds sit inside the bar's start, where the eye reads from, over a dark cap so they stay legible on any fill.
        var capX = (-880f + SecondsCapWidth) / 2f;
        UiKit.Picture("SecondsCap", bar.transform, "ui/bar_track", new Vector2(SecondsCapWidth, 56f), new Vector2(capX, 0f), new Color(0f, 0f, 0f, 0.45f));
        timer.txtTimer = UiKit.Label("txtTimer", bar.transform, "60", 42f, UiPalette.Title, new Vector2(SecondsCapWidth, 56f), new Vector2(capX, 0f));
        // Hidden until StartGamePlay turns it on for a Timed round; that method hides it again for
        // other modes.
        bar.SetActive(false);
        return timer;
    }

    private static ScoreAnimator BuildPopup(RectTransform screen)
    {
        var popup = UiKit.Node("ScorePopup", screen, new Vector2(400f, 140f), Vector2.Zero);
        var content = UiKit.Node("Content", popup.transform, new Vector2(400f, 140f), Vector2.Zero);
        // The popup stays active and is hidden by this group's alpha alone. The Idle state below
        // keeps it at zero.
        var group = content.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var anim = popup.AddComponent<ScoreAnimator>();
        anim.txtAnimatingScore = UiKit.Label("txtAnimatingScore", content.transform, "", 96f, Color.white, new Vector2(400f, 140f), Vector2.Zero);
        var animator = popup.AddComponent<Animator>();
        animator.controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", 0f, static (go, _) => SetPopup(go, 0f, 0f, 1f)))
            .AddState(new AnimatorState("Animate", 1.0f, static (go, t) =>
            {
                // Here t is the state's progress from 0 to 1. The scale grows from 0.6 to 1.15 at
                // 0.15, settles to 1 at 0.3 and stays there; at t = 0.075 it is 0.875, at 0.225 it
                // is 1.075.
                var pop = t < 0.15f ? 0.6f + (t / 0.15f * 0.55f) : t < 0.3f ? 1.15f - ((t - 0.15f) / 0.15f * 0.15f) : 1f;
                // Opaque until 0.7, then a linear fade: 0.5 at t = 0.85 and 0 at the end, which
                // meets Idle's alpha without a jump.
                var alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
                SetPopup(go, alpha, t * 90f, pop);
            }, next: "Idle"))
            .AddTransition("*", "Animate", "Animate");
        anim.scoereAnim = animator;
        return anim;
    }

    // Text beside the score popup's text, so the callouts share its draw batch.
    private static void BuildClearCallouts(RectTransform screen, ClearFeedback feedback)
    {
        // Both labels hang under the screen, not the board, so a shake leaves the text still. With
        // BoardCentre at y 90 the callout is centred at 430, over the upper part of the board, and
        // the streak at 645, above the board's top edge at 610.
        feedback.callout = UiKit.Label("ClearCallout", screen, "", 110f, UiPalette.Title, new Vector2(900f, 160f), BoardCentre + new Vector2(0f, 340f));
        feedback.callout.AddColorTag("Title");
        feedback.callout.gameObject.SetActive(false);
        feedback.streakLabel = UiKit.Label("ClearStreak", screen, "", 52f, UiPalette.Accent, new Vector2(600f, 80f), BoardCentre + new Vector2(0f, 555f));
        feedback.streakLabel.AddColorTag("Accent");
        feedback.streakLabel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Poses the first child, which must remain Content, and leaves the popup's own position
    /// untouched, so the rise is relative to wherever the popup stands.
    /// </summary>
    private static void SetPopup(GameObject popup, float alpha, float rise, float scale)
    {
        var content = popup.transform.GetChild(0);
        content.anchoredPosition = new Vector2(0f, rise);
        content.localScale = new Vector3(scale, scale, 1f);
        if (content.gameObject.GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = alpha;
        }
    }

    private static GameObject BuildNewBest(RectTransform screen)
    {
        var banner = UiKit.Node("NewBestScore", screen, new Vector2(720f, 170f), new Vector2(0f, 560f));
        UiKit.AddImage(banner, "ui/ribbon", UiPalette.Accent, sliced: true).AddColorTag("Accent");
        UiKit.TagLabel("txtNewBest", banner.transform, "txtNewBestScore", "New best score!", 60f, UiPalette.ButtonText, new Vector2(600f, 110f),
            new Vector2(0f, 8f));
        var sound = banner.AddComponent<NewBestScore>();
        var animator = banner.AddComponent<Animator>();
        // One run goes from Animate to Done, which hides the banner, and then to Idle. The banner
        // must therefore be activated again for each showing.
        animator.controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", 0f))
            .AddState(new AnimatorState("Animate", 2.2f, (go, t) =>
            {
                // Scale over the progress t: 0 to 1.1 by 0.12, back to 1 by 0.2, held until 0.88,
                // then down to 0. At t = 0.06 it is 0.55 and at 0.94 it is 0.5; the opening growth
                // takes 0.12 of 2.2 seconds, about 0.26.
                var s = t < 0.12f ? t / 0.12f * 1.1f : t < 0.2f ? 1.1f - ((t - 0.12f) / 0.08f * 0.1f) : t < 0.88f ? 1f : 1f - ((t - 0.88f) / 0.12f);
                go.transform.localScale = new Vector3(s, s, 1f);
            }, next: "Done"))
            .AddState(new AnimatorState("Done", 0f, static (go, _) =>
            {
                if (go.activeSelf)
                {
                    go.Deactivate();
                }
            }, next: "Idle"))
            .AddTransition("*", "Animate", "Animate");
        animator.StateEntered += state =>
        {
            // Tied to entering the state, not to the per-frame callback, so the sound starts once
            // per run.
            if (state == "Animate")
            {
                sound.playSound();
            }
        };
        banner.SetActive(false);
        return banner;
    }

    private static InGameMessage BuildMessage(RectTransform screen)
    {
        var holder = UiKit.Node("InGameMessage", screen, new Vector2(900f, 220f), BoardCentre);
        var message = holder.AddComponent<InGameMessage>();
        // The component sits on the holder and only this child is scaled, so the holder can stay
        // active while no message is visible.
        var view = UiKit.Node("MessageView", holder.transform, new Vector2(900f, 220f), Vector2.Zero);
        UiKit.AddImage(view, "ui/ribbon", UiPalette.ButtonWarm, sliced: true).AddColorTag("ButtonWarm");
        message.txtMessageText = UiKit.Label("txtMessageText", view.transform, "", 72f, UiPalette.ButtonText, new Vector2(760f, 140f), new Vector2(0f, 8f));
        message.txtMessageText.bestFit = true;
        // Rises from 0, overshoots to 1.1 at 0.7 and settles at 1, with flat tangents at the last
        // two keys for a smooth turn and stop.
        message.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.7f, 1.1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        message.messageView = view;
        // Zero scale keeps the empty ribbon out of sight until a message is shown.
        view.transform.localScale = Vector3.Zero;
        return message;
    }

    // ---- templates ----

    private static void RegisterTemplates(World world)
    {
        var templates = world.services.templates;
        templates.Register("Block", MakeBlock);
        templates.Register("Bomb", MakeBomb);
    }

    /// <summary>
    /// Takes the mode settings at creation. StartGamePlay sets them before it generates the board,
    /// so cells get the size of the mode being started.
    /// </summary>
    private static GameObject MakeBlock(RectTransform? parent) => MakeBlock(parent, GamePlayUI.Instance.currentModeSettings);

    /// <summary>A board cell sized by <paramref name="settings"/>; the tutorial's board makes its cells here too.</summary>
    internal static GameObject MakeBlock(RectTransform? parent, GameModeSettings settings)
    {
        var go = new GameObject("Block", parent?.gameObject.world, parent);
        go.SetActive(false);
        go.transform.sizeDelta = new Vector2(settings.blockWidth, settings.blockHeight);
        var background = go.AddComponent<Image>();
        // Neither cell image takes pointer hits; a cell is found through its CircleHitArea, which
        // the block keeps as thisCollider.
        background.raycastTarget = false;
        var area = go.AddComponent<CircleHitArea>();

        // Under half the row pitch, so no two cells' circles meet and a point finds at most one cell.
        area.radius = settings.blockWidth * 0.4f;
        var content = new GameObject("BlockImage", go.world, go.transform);
        content.transform.StretchToParent();
        var image = content.AddComponent<Image>();
        image.raycastTarget = false;

        // A first preview on a never used cell shows at the same half opacity as on a cleared one.
        image.color = new Color(1f, 1f, 1f, 0.5f);
        // With the content hidden, a new cell shows only its background.
        content.SetActive(false);
        var block = go.AddComponent<Block>();
        block.defaultSpriteTag = "empty";
        block.assignedSpriteTag = "empty";
        block.thisCollider = area;
        block.backgroundImage = background;
        block.blockImage = image;
        return go;
    }

    private static GameObject MakeBomb(RectTransform? parent)
    {
        var settings = GamePlayUI.Instance.currentModeSettings;
        var size = new Vector2(settings.blockWidth, settings.blockHeight);
        var go = new GameObject("Bomb", parent?.gameObject.world, parent);
        go.SetActive(false);
        go.transform.sizeDelta = size;
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        // The sprite is fetched when the bomb is made, so it follows the theme in force at that
        // moment.
        img.sprite = ThemeManager.Instance.GetBlockSpriteWithTag("bomb");
        var ring = new GameObject("Ring", go.world, go.transform);
        ring.transform.sizeDelta = size * 1.1f;
        var ringImage = ring.AddComponent<Image>();
        ringImage.sprite = Resources.LoadSprite("ui/highlight_cell");
        ringImage.color = new Color(1f, 0.55f, 0.3f, 0f);
        ringImage.raycastTarget = false;
        ring.SetActive(false);
        var counter = new GameObject("txtCounter", go.world, go.transform);
        counter.transform.sizeDelta = size;
        // Offsets scale with the cell: at 100 by 100 the counter sits 8 units below centre in a 42
        // font, and the ring is 110 across.
        counter.transform.anchoredPosition = new Vector2(0f, -size.Y * 0.08f);
        var text = counter.AddComponent<Text>();
        text.fontSize = size.X * 0.42f;
        text.color = Color.white;
        var bomb = go.AddComponent<Bomb>();
        bomb.txtCounter = text;
        bomb.ringParticle = ring;
        return go;
    }
}

/*
 * Puts the tutorial's object tree together in code and hands its parts to GamePlayUI, which runs
 * the script from there. Build registers the cell template, makes the screen and adds GamePlayUI
 * to it, and its helpers then store the nodes they make in that component's fields. No cell or
 * piece is made here: GamePlayUI.StartTutorial later has BoardGenerator instantiate the template
 * and BlockShapesController fill the slots. The highlight, turn icons, hand, pop-up and sparkles
 * start switched off, and the instructions start transparent, until the running tutorial shows
 * them.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Kit;
using MainBlock = Hexfill.Game.Board.Block;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// Builds the tutorial's screen: the two instruction lines, the 7 x 7 board with the overlay marking the
/// line to fill, the three slots with their turn icons, the drag hint, the Skip button and the completion pop-up.
/// </summary>
public static class TutorialScreen
{
    public const string ScreenName = "TutorialScreen";

    private static readonly Vector2 BoardCentre = new(0f, 110f);

    public static GameObject Build(RectTransform canvas)
    {
        // GenerateBoard instantiates its cells by this name, so the registration has to be in
        // place before the tutorial starts.
        canvas.gameObject.world.services.templates.Register(BoardGenerator.TemplateName, MakeBlock);
        var screen = UiKit.Screen(ScreenName, canvas, overlay: false);
        UiKit.Themed(UiKit.AddImage(screen, "ui/white", UiPalette.Background, sliced: true, raycast: true), "Background");
        // Sits on the screen's own object because GamePlayUI.Replay looks for it there with
        // GetComponent.
        var ui = screen.AddComponent<GamePlayUI>();
        var t = screen.transform;

        ui.txtTutorialText1 = Instruction(t, "TutorialText1", new Vector2(0f, 790f));
        ui.txtTutorialText2 = Instruction(t, "TutorialText2", new Vector2(0f, 670f));

        var board = UiKit.Node("TutorialBoard", t, new Vector2(1000f, 1000f), BoardCentre);

        // A vertical bar turned 30° clockwise lies along the left diagonals; turned to 90° it lies along a row.
        var highlight = UiKit.Node("BoardHighlight", board.transform, new Vector2(170f, 930f), Vector2.Zero);
        // Restart sets this same angle again, since step 2 leaves the bar at 90°.
        highlight.transform.localEulerAngles = new Vector3(0f, 0f, GamePlayUI.DiagonalSlant);
        UiKit.AddImage(highlight, "ui/tutorial_line", new Color(1f, 0.85f, 0.35f, 0.6f), sliced: true);
        highlight.SetActive(false);
        ui.boardHighlightImage = highlight;

        // A sibling of the highlight, not its parent: BoardGenerator.ResetGame empties this node
        // and the bar has to survive that. Made after the bar, it lets the cells draw over it.
        var root = UiKit.Node("BlockRoot", board.transform, Vector2.Zero, Vector2.Zero);
        // Shares the board node with GamePlay, so when step 3 deactivates the generator's object
        // the whole board goes with it.
        var generator = board.AddComponent<BoardGenerator>();
        generator.blockRoot = root.transform;
        var gamePlay = board.AddComponent<GamePlay>();
        gamePlay.boardGenerator = generator;
        ui.gamePlay = gamePlay;

        gamePlay.blockShapeController = BuildSlots(t, ui);
        BuildHints(t, ui);
        // Above the instructions, out of the way of the board: for players who know the game already.
        UiKit.Localize(UiKit.TextButton("BtnSkip", t, Texts.Get("txtSkip", "Skip"), UiPalette.ButtonSecondary, new Vector2(240f, 96f),
            new Vector2(400f, 895f), 44f), "txtSkip").onClick += ui.OnSkipPressed;
        ui.tutorialCompletePopup = BuildCompletePopup(t, ui);
        return screen;
    }

    private static Text Instruction(RectTransform screen, string name, Vector2 position)
    {
        var label = UiKit.Label(name, screen, "", UiKit.BodySize, UiPalette.Title, new Vector2(960f, 110f), position);
        label.bestFit = true;
        // ShowText fades the alpha up to 1. The empty text matters as well: OnShapePlaced shows
        // the second line only while its length is 0.
        label.color = new Color(label.color.r, label.color.g, label.color.b, 0f);
        return label;
    }

    private static BlockShapesController BuildSlots(RectTransform screen, GamePlayUI ui)
    {
        var panel = UiKit.Node("TutorialShapesPanel", screen, new Vector2(1080f, 360f), new Vector2(0f, -610f));
        var controller = panel.AddComponent<BlockShapesController>();
        // Without the asset the lists come from a default TutorialShapes. PrepareShapePool copies
        // a list but not its templates, so Turn writes its angles into the templates held here.
        var shapes = Resources.Load<TutorialShapes>("TutorialShapes") ?? new TutorialShapes();
        controller.tutorialBlockShapes_1 = shapes.tutorialBlockShapes_1;
        controller.tutorialBlockShapes_2 = shapes.tutorialBlockShapes_2;
        var icons = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // UpdateIconsRotate picks the icon by this exact name, 1 to 3; a slot named otherwise
            // gets none. The x offsets are -350, 0 and 350, which leaves 10 units between slots
            // 340 wide.
            var slot = UiKit.Node("ShapeContainer-" + (i + 1).ToString(CultureInfo.InvariantCulture), panel.transform, new Vector2(340f, 340f),
                new Vector2((i - 1) * 350f, 0f));
            controller.allShapeContainers.Add(slot.AddComponent<ShapeContainer>());

            // Behind the piece (an earlier sibling), in the slot's corner.
            var icon = UiKit.Picture("IconRotate", slot.transform, "icons/rotate", new Vector2(70f, 70f), new Vector2(120f, 120f), UiPalette.Accent);
            icon.gameObject.SetActive(false);
            icons[i] = icon.gameObject;
        }

        ui.iconRotate1 = icons[0];
        ui.iconRotate2 = icons[1];
        ui.iconRotate3 = icons[2];
        return controller;
    }

    private static void BuildHints(RectTransform screen, GamePlayUI ui)
    {
        // Between the board and the pieces it speaks of: below them the bottom is the advert banner's.
        var caption = UiKit.Node("TapToRotate", screen, new Vector2(900f, 90f), new Vector2(0f, -378f));
        // A child of the caption, yet HideTurnHints switches it off by itself, so Restart has to
        // switch both back on.
        ui.iconRotate = UiKit.Picture("IconRotate", caption.transform, "icons/rotate", new Vector2(72f, 72f), new Vector2(-250f, 0f),
            UiPalette.Accent).gameObject;
        UiKit.TagLabel("txtTapToRotate", caption.transform, "txtTapToRotate", "Tap a piece to turn it", UiKit.SmallSize, UiPalette.TextDim,
            new Vector2(620f, 80f), new Vector2(40f, 0f));
        ui.textTapToRotate = caption;

        var hand = UiKit.Picture("DragHand", screen, "icons/hand", new Vector2(120f, 140f), new Vector2(40f, -700f));
        // The hand lies over the middle slot, so it must let presses through: the drag that hides
        // it begins on the piece below.
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        ui.shapeDragHandImage = hand.gameObject;
    }

    private static GameObject BuildCompletePopup(RectTransform screen, GamePlayUI ui)
    {
        // Made last, so it lies over the rest of the screen, and its overlay takes the presses
        // meant for what is beneath.
        var popup = UiKit.Stretch("TutorialCompletePopup", screen);
        UiKit.Themed(UiKit.AddImage(popup, "ui/white", UiPalette.Overlay, sliced: true, raycast: true), "Overlay");
        var panel = UiKit.Panel(popup.transform, new Vector2(880f, 760f), Vector2.Zero).transform;
        UiKit.Picture("Trophy", panel, "icons/trophy", new Vector2(150f, 150f), new Vector2(0f, 230f), UiPalette.Accent);
        UiKit.TagLabel("Title", panel, "txtTutorialComplete", "Well done!", UiKit.TitleSize, UiPalette.Title, new Vector2(780f, 110f),
            new Vector2(0f, 90f));
        UiKit.TagLabel("Message", panel, "txtTutorialCompleteMessage", "You're ready to play.", UiKit.BodySize, UiPalette.PanelText,
            new Vector2(760f, 170f), new Vector2(0f, -50f));
        // ContinueGamePlay does not store TutorialShown, because step 3 does so as it opens this
        // pop-up; Skip stores it itself.
        UiKit.Localize(UiKit.TextButton("BtnContinue", panel, Texts.Get("txtLetsPlay", "Let's play"), UiPalette.ButtonPositive, new Vector2(560f, 150f),
            new Vector2(0f, -250f)), "txtLetsPlay").onClick += ui.ContinueGamePlay;
        popup.SetActive(false);
        return popup;
    }

    // The main board's cell, sized for the tutorial, with the tutorial's cell and its sparkle on top.
    private static GameObject MakeBlock(RectTransform? parent)
    {
        // StartTutorial sets these settings before it calls GenerateBoard, so the cells get the
        // tutorial's sizes.
        var settings = GamePlayUI.Instance.currentModeSettings;
        var go = GamePlayScreen.MakeBlock(parent, settings);
        // Square, with the block's width for both sides. It stays off until Block.Clear's delayed
        // call shows it.
        var sparkle = UiKit.Node("ClearParticle", go.transform, new Vector2(settings.blockWidth, settings.blockWidth), Vector2.Zero);
        UiKit.AddImage(sparkle, "fx/sparkle", Color.white);
        sparkle.SetActive(false);
        // GamePlay.ClearCell looks for this component, and a cell without it clears with no
        // sparkle.
        var cell = go.AddComponent<Block>();
        cell.block = go.GetComponent<MainBlock>();
        cell.clearParticle = sparkle;
        return go;
    }
}

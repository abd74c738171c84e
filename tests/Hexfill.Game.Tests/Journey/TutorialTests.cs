/*
 * Plays the tutorial through the real screens with presses, drags, button clicks and Escape, and
 * checks its two steps, its ways out and its replay from the settings. Driver launches a scene,
 * picks a mode and waits until the pieces lie in their slots; its helpers then turn and drop
 * pieces and read the board. In each step the pieces fill one open line, and a second after that
 * line is cleared the next step or the completion pop-up follows. Time passes only through the
 * harness, so the waits are part of each gesture.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Harness;
using MainBlock = Hexfill.Game.Board.Block;
using MainBlockShape = Hexfill.Game.Pieces.BlockShape;
using MainGamePlay = Hexfill.Game.Board.GamePlay;
using Tutorial = Hexfill.Game.Pieces.Tutorial;

namespace Hexfill.Game.Tests.Journey;

public sealed class TutorialTests
{
    // A first-time player who picked a mode on the home screen, the tutorial's pieces in their slots.
    private sealed class Driver
    {
        /// <summary>
        /// modeButton is the button's name under Modes on the home screen. The tutorial comes
        /// between this choice and its round, so the choice shows again only when the tutorial
        /// ends.
        /// </summary>
        public Driver(string modeButton = "BtnBlast")
        {
            scene = new JourneyScene().Launch();
            scene.h.Advance(0.3f);
            Assert.True(scene.h.ClickButton(scene.h.Get("HomeScreen").Find("Modes/" + modeButton)!.GetComponent<Button>()!));
            scene.h.Advance(1.3f);
        }

        public JourneyScene scene { get; }

        public GameHarness h => scene.h;

        public Tutorial.GamePlayUI ui => Tutorial.GamePlayUI.Instance;

        public Tutorial.BlockShapesController slots => ui.gamePlay!.blockShapeController!;

        /// <summary>
        /// column counts from the start of its own row, and the rows differ in length: 4, 5, 6, 7,
        /// 6, 5 and 4 cells.
        /// </summary>
        public MainBlock Cell(int row, int column) => ui.gamePlay!.allRows[row][column];

        public MainBlockShape? Piece(int slot) => slots.allShapeContainers[slot].blockShape;

        /// <summary>
        /// Gives each slot as name@degrees, or "-" when it is empty, so one string compares all
        /// slots in order. The angle is rounded to whole degrees and written the same way in every
        /// culture.
        /// </summary>
        public string Pieces() => string.Join(" ", slots.allShapeContainers.Select(s =>
            s.blockShape is { } p ? p.gameObject.name + "@" + p.GetOrientation().ToString("0", System.Globalization.CultureInfo.InvariantCulture) : "-"));

        /// <summary>
        /// Press and release follow at once with no movement, which makes it a turn and not a drag.
        /// One tap takes a piece from 120 to 60 degrees. The slot must hold a piece.
        /// </summary>
        public void Tap(int slot)
        {
            h.Press(GameHarness.CenterOf(Piece(slot)!.gameObject));
            h.Release();

            // The turn and the way back into the slot take 0.45 s.
            h.Advance(0.6f);
        }

        /// <summary>
        /// Aims the piece at the centre of a cell. If it fits, the slot is left empty; if not, the
        /// piece goes back to its slot with its rotation unchanged.
        /// </summary>
        public void Drop(int slot, int row, int column)
        {
            h.Press(GameHarness.CenterOf(Piece(slot)!.gameObject));
            h.DragTo(GameHarness.CenterOf(Cell(row, column).gameObject));

            // Held past the tap window, so a release that does not fit is no turn.
            h.Advance(0.3f);
            h.Release();
            h.Advance(0.3f);
        }

        /// <summary>
        /// A closed cell stays on the board and in allRows; only its collider is switched off.
        /// </summary>
        public bool Open(int row, int column) => Cell(row, column).thisCollider!.enabled;

        /// <summary>Both steps, piece by piece, up to the completion pop-up.</summary>
        public void PlayThrough()
        {
            // Per step, where each slot's piece goes; the outer two are turned once first.
            (int row, int column)[][] steps = [[(1, 3), (3, 3), (5, 1)], [(3, 1), (3, 3), (3, 5)]];
            foreach (var drops in steps)
            {
                for (var slot = 0; slot < drops.Length; slot++)
                {
                    // The middle piece goes in as it comes. The three pieces cover 3 + 1 + 3 = 7
                    // cells, the whole open line.
                    if (slot != 1)
                    {
                        Tap(slot);
                    }

                    Drop(slot, drops[slot].row, drops[slot].column);
                }

                // The step ends a second after its line is cleared, and the next pieces slide in.
                h.Advance(2f);
            }
        }

        /// <summary>
        /// The full state of a fresh first step, used on replays to show that nothing of an earlier
        /// run is left.
        /// </summary>
        public void AssertAtStepOne()
        {
            Assert.Equal(1, ui.tutorialStep);
            // The seven rows add up to 37 cells; a higher number would mean cells kept from the
            // last run.
            Assert.Equal(37, ui.gamePlay!.boardGenerator!.blockRoot!.childCount);
            // Checks both ways: the cells of the diagonal are open and the others closed.
            Assert.All(ui.gamePlay!.allRows.SelectMany(r => r), c => Assert.Equal(Diagonal.Contains((c.RowId, c.ColumnId)), c.thisCollider!.enabled));
            Assert.All(ui.gamePlay!.allRows.SelectMany(r => r), c => Assert.False(c.isFilled));
            Assert.Equal("Shape-3_Rot@120 Shape-1@0 Shape-3_Rot@120", Pieces());
            Assert.Equal(Texts("txtTutorial1"), ui.txtTutorialText1!.text);
            Assert.Equal("", ui.txtTutorialText2!.text);
            Assert.True(ui.boardHighlightImage!.activeSelf);
            Assert.Equal(Tutorial.GamePlayUI.DiagonalSlant, ui.boardHighlightImage.transform.localEulerAngles.Z);
            Assert.True(ui.textTapToRotate!.activeSelf);
            Assert.False(ui.tutorialCompletePopup!.activeSelf);
            // The turn icons stand at the outer slots, whose pieces must be turned, and not at the
            // middle one.
            Assert.Equal([true, false, true], new[] { ui.iconRotate1!, ui.iconRotate2!, ui.iconRotate3! }.Select(i => i.activeSelf));
        }
    }

    /// <summary>
    /// Row and column of the first step's open line. It runs straight down to the left: rows above
    /// the middle grow by one cell each, so the column stays 3, and below it the column drops by
    /// one per row.
    /// </summary>
    private static readonly (int, int)[] Diagonal = [(0, 3), (1, 3), (2, 3), (3, 3), (4, 2), (5, 1), (6, 0)];

    [Fact]
    public void Choosing_a_mode_first_time_opens_the_tutorial_on_a_closed_board_with_its_diagonal_open()
    {
        var d = new Driver();
        Assert.True(d.scene.Shown(d.scene.ui.gameScreen_Tutorial));
        Assert.False(d.scene.Shown(d.scene.ui.gameScreen));
        Assert.Equal(GameMode.Blast, d.scene.ui.cachedSelectedMode);
        Assert.Equal(BoardSize.BoardSize_7X7, d.ui.GetBoardSize());

        var cells = d.ui.gamePlay!.allRows.SelectMany(r => r).ToList();
        Assert.Equal(37, cells.Count);
        // The name is built from the row and then the column.
        Assert.Equal("block-63", d.Cell(6, 3).gameObject.name);
        // The cells come row by row and by column within a row, so the sorted diagonal can be
        // compared as a sequence.
        Assert.Equal(Diagonal.OrderBy(c => c).ToList(), cells.Where(c => c.thisCollider!.enabled).Select(c => (c.RowId, c.ColumnId)).ToList());
        // Closed cells are drawn at half opacity, open ones in full.
        Assert.Equal(0.5f, d.Cell(3, 0).backgroundImage!.color.a);
        Assert.Equal(1f, d.Cell(3, 3).backgroundImage!.color.a);
        Assert.True(d.ui.boardHighlightImage!.activeSelf);

        Assert.Equal("Shape-3_Rot@120 Shape-1@0 Shape-3_Rot@120", d.Pieces());
        Assert.Equal([true, false, true], new[] { d.ui.iconRotate1!, d.ui.iconRotate2!, d.ui.iconRotate3! }.Select(i => i.activeSelf));
        Assert.True(d.ui.shapeDragHandImage!.activeSelf);
        // Opening the tutorial does not mark it as shown; finishing or skipping it does.
        Assert.False(d.h.store.HasKey(StoredKeys.TutorialShown));
    }

    [Fact]
    public void The_main_boards_reset_run_on_the_tutorial_board_clears_the_tutorials_own_cells_and_slots()
    {
        var d = new Driver();
        // Held as the main board's type on purpose: a reset called through that type must reach
        // the tutorial's own generator and slots, not a second set of them.
        MainGamePlay board = d.ui.gamePlay!;
        Assert.Same(d.ui.gamePlay!.boardGenerator, board.GetComponent<Tutorial.BoardGenerator>());
        Assert.Same(d.slots, d.ui.gamePlay!.blockShapeController);
        Assert.NotNull(d.Piece(0));

        board.ResetGame();
        d.h.Frame();
        Assert.Equal(0, d.ui.gamePlay!.boardGenerator!.blockRoot!.childCount);
        Assert.All(d.slots.allShapeContainers, s => Assert.Null(s.blockShape));
    }

    [Fact]
    public void A_piece_that_does_not_lie_on_the_open_line_goes_back_to_its_slot()
    {
        var d = new Driver();

        // Not turned, the piece lies across the diagonal: two of its cells would be on closed cells.
        d.Drop(0, 1, 3);
        Assert.NotNull(d.Piece(0));
        Assert.False(d.Cell(1, 3).isFilled);
        // The hand that shows the drag goes away after the first try, even when the piece was not
        // placed.
        Assert.False(d.ui.shapeDragHandImage!.activeSelf);
        // Drop holds the piece past the tap window, so this release is logged as no turn.
        Assert.Contains(d.h.Log, l => l == "Rotation detected False");
        Assert.Equal(0, d.slots.totalShapesPlaced);
    }

    [Fact]
    public void Both_steps_run_through_to_the_pop_up_and_the_chosen_round()
    {
        var d = new Driver();

        // Turned once, the piece lies along the diagonal, and only its own slot changes in the
        // list.
        d.Tap(0);
        Assert.Equal("Shape-3_Rot@60 Shape-1@0 Shape-3_Rot@120", d.Pieces());
        Assert.Contains(d.h.Log, l => l == "Rotation detected True");
        d.Drop(0, 1, 3);
        Assert.Equal(1, d.slots.totalShapesPlaced);
        // The second text appears after the first piece is placed, while the first step is still
        // running.
        Assert.Equal(Texts("txtTutorial2"), d.ui.txtTutorialText2!.text);
        d.Drop(1, 3, 3);
        d.Tap(2);
        d.Drop(2, 5, 1);
        Assert.Equal(3, d.slots.totalShapesPlaced);
        // The third piece filled the line and it was cleared, so its cells are free again, but the
        // step number changes only after the pause below.
        Assert.All(Diagonal, c => Assert.True(d.Cell(c.Item1, c.Item2).isAvailable));
        Assert.Equal(1, d.ui.tutorialStep);

        // The step ends a second after the last pair of cells is cleared.
        d.h.Advance(1f);
        Assert.Equal(2, d.ui.tutorialStep);
        // The open line moves from the diagonal to row 3, the middle row with all seven cells. A
        // cell of the old line closes and fades, and the highlight turns to 90 degrees.
        Assert.False(d.Open(0, 3));
        Assert.Equal(0.5f, d.Cell(0, 3).backgroundImage!.color.a);
        Assert.All(Enumerable.Range(0, 7), c => Assert.True(d.Open(3, c)));
        Assert.Equal(90f, d.ui.boardHighlightImage!.transform.localEulerAngles.Z);
        Assert.Equal(Texts("txtTutorial3"), d.ui.txtTutorialText1!.text);
        Assert.Equal("", d.ui.txtTutorialText2!.text);
        Assert.False(d.ui.iconRotate1!.activeSelf);
        Assert.False(d.ui.textTapToRotate!.activeSelf);
        d.h.Advance(1f);
        // The outer pieces of the second step start at 60 degrees and again need one tap each to
        // lie along the row.
        Assert.Equal("Shape-3_Rot@60 Shape-1@0 Shape-3_Rot@60", d.Pieces());

        d.Tap(0);
        d.Drop(0, 3, 1);
        d.Drop(1, 3, 3);
        d.Tap(2);
        d.Drop(2, 3, 5);
        // Clearing the last line is not enough: the tutorial is stored as shown when the pop-up
        // comes, a second later.
        Assert.False(d.h.store.HasKey(StoredKeys.TutorialShown));
        d.h.Advance(1f);
        Assert.Equal(3, d.ui.tutorialStep);
        Assert.True(d.ui.tutorialCompletePopup!.activeSelf);
        Assert.False(d.ui.gamePlay!.boardGenerator!.gameObject.activeSelf);
        Assert.False(d.ui.boardHighlightImage.activeSelf);
        Assert.Equal(1, d.h.store.GetInt(StoredKeys.TutorialShown));
        // The pop-up is active without having an entry on the screen stack.
        Assert.DoesNotContain(d.ui.tutorialCompletePopup.name, d.scene.ui.screenStack);

        // No score was kept and no line counted for the round to come.
        Assert.Equal(0, GamePlayUI.Instance.totalLinesCompleted);

        // Continue starts the mode picked at the beginning, here Blast, and the round takes the
        // top of the stack.
        Assert.True(d.h.ClickButton(d.ui.tutorialCompletePopup.Find("Panel/BtnContinue")!.GetComponent<Button>()!));
        d.h.Advance(0.5f);
        Assert.True(d.scene.Shown(d.scene.ui.gameScreen));
        Assert.False(d.scene.Shown(d.scene.ui.gameScreen_Tutorial));
        Assert.Equal(GameMode.Blast, GamePlayUI.Instance.currentGameMode);
        Assert.Equal("GamePlay", d.scene.ui.Peek());
    }

    [Theory]
    [InlineData("button", 0)]
    [InlineData("escape", 0)]
    [InlineData("escape", 1)]
    public void The_tutorial_can_be_skipped_with_its_button_or_escape_at_any_step_and_the_chosen_round_starts(string how, int piecesFirst)
    {
        // Timed, where the other tests pick Blast, so the round checked below must follow the
        // player's choice.
        var d = new Driver("BtnTimed");
        // Escape acts on the screen at the top of the stack, so the tutorial has to be there
        // first.
        Assert.Equal(Tutorial.TutorialScreen.ScreenName, d.scene.ui.Peek());
        if (piecesFirst > 0)
        {
            // Halfway through the first step: the piece lies on the open line.
            d.Drop(0, 0, 0);
        }

        if (how == "button")
        {
            Assert.True(d.h.ClickButton(d.h.Get(Tutorial.TutorialScreen.ScreenName).Find("BtnSkip")!.GetComponent<Button>()!));
        }
        else
        {
            d.h.Escape();
        }

        d.h.Advance(0.5f);
        // Skipping stores the same mark as finishing.
        Assert.Equal(1, d.h.store.GetInt(StoredKeys.TutorialShown));
        Assert.True(d.scene.Shown(d.scene.ui.gameScreen));
        Assert.False(d.scene.Shown(d.scene.ui.gameScreen_Tutorial));
        Assert.Equal(GameMode.Timed, GamePlayUI.Instance.currentGameMode);
        Assert.Equal("GamePlay", d.scene.ui.Peek());
        // The tutorial is taken off the stack, not just covered by the round, so going back cannot
        // land on it.
        Assert.DoesNotContain(Tutorial.TutorialScreen.ScreenName, d.scene.ui.screenStack);

        // Skipped once, never forced again: the next round goes straight in, and Escape now pauses it.
        d.h.Escape();
        d.h.Advance(0.3f);
        Assert.Equal("PauseGame", d.scene.ui.Peek());
    }

    /// <summary>
    /// The first run ends either way, because the replay must work the same after both.
    /// </summary>
    [Theory]
    [InlineData("finished")]
    [InlineData("skipped")]
    public void The_settings_replay_the_tutorial_from_step_one_to_its_end_and_back_home_leaving_the_saved_rounds_alone(string firstRun)
    {
        var d = new Driver();
        if (firstRun == "finished")
        {
            d.PlayThrough();
            Assert.True(d.h.ClickButton(d.ui.tutorialCompletePopup!.Find("Panel/BtnContinue")!.GetComponent<Button>()!));
        }
        else
        {
            Assert.True(d.h.ClickButton(d.h.Get(Tutorial.TutorialScreen.ScreenName).Find("BtnSkip")!.GetComponent<Button>()!));
        }

        // A move in the round the tutorial led into, then home: that round is saved.
        d.h.Advance(1f);
        Assert.Equal("GamePlay", d.scene.ui.Peek());
        // Taken once the round is on top, so this is the main board and not the tutorial's.
        var round = MainGamePlay.Instance;
        d.h.Press(GameHarness.CenterOf(round.blockShapeController!.allShapeContainers[0].blockShape!.gameObject));
        d.h.DragTo(GameHarness.CenterOf(round.allRows[4][4].gameObject));
        d.h.Advance(0.3f);
        d.h.Release();
        d.h.Advance(1f);
        Assert.Contains(round.allRows.SelectMany(r => r), c => c.isFilled);
        d.scene.ui.OpenHomeScreenFromPauseGame();
        d.h.Advance(1f);
        // A missing key is read as "(none)", so a save that appears during a replay would show up
        // as well as one that changes or disappears.
        var saved = GameProgressTrackerKeys.ToDictionary(k => k, k => d.h.store.GetString(k, "(none)"));
        // At least one mode must have a save, or the comparison after the replays would prove
        // nothing.
        Assert.Contains(saved.Values, v => v != "(none)");

        // The second pass shows that a replay also leaves the tutorial ready to start again from
        // step one.
        for (var replay = 0; replay < 2; replay++)
        {
            Assert.True(d.h.ClickButton(d.h.Get("OptionPanel").GetComponent<Game.Screens.OptionPanel>()!.settingsButton!.GetComponent<Button>()!));
            d.h.Advance(0.5f);
            Assert.True(d.h.ClickButton(d.scene.ui.settingScreen!.Find("Panel/Entries/BtnTutorial/Button")!.GetComponent<Button>()!));
            d.h.Advance(1.3f);
            Assert.Equal(Tutorial.TutorialScreen.ScreenName, d.scene.ui.Peek());
            Assert.False(d.scene.Shown(d.scene.ui.settingScreen));
            Assert.False(d.scene.Shown(d.scene.ui.homeScreen));
            d.AssertAtStepOne();

            d.PlayThrough();
            Assert.True(d.ui.tutorialCompletePopup!.activeSelf);
            // The same button that led into a round on the first run leads home here, since the
            // replay was opened from the settings and no mode was picked.
            Assert.True(d.h.ClickButton(d.ui.tutorialCompletePopup.Find("Panel/BtnContinue")!.GetComponent<Button>()!));
            d.h.Advance(1f);

            // Back home, with no round started and nothing of the saved rounds changed.
            Assert.True(d.scene.Shown(d.scene.ui.homeScreen));
            Assert.False(d.scene.Shown(d.scene.ui.gameScreen_Tutorial));
            Assert.False(d.scene.Shown(d.scene.ui.gameScreen));
            Assert.DoesNotContain(Tutorial.TutorialScreen.ScreenName, d.scene.ui.screenStack);
            Assert.Equal(saved, GameProgressTrackerKeys.ToDictionary(k => k, k => d.h.store.GetString(k, "(none)")));
            // The mark set by the first run stays at 1 through the replays.
            Assert.Equal(1, d.h.store.GetInt("tutorialShown"));
        }
    }

    /// <summary>
    /// One save key for each playable mode, made by the tracker itself so the test follows its
    /// naming.
    /// </summary>
    private static readonly string[] GameProgressTrackerKeys =
        [.. GamePlayScreen.PlayableModes.Select(Hexfill.Game.Pieces.GameProgressTracker.GetKey)];

    [Fact]
    public void The_step_pieces_come_round_again_in_their_order()
    {
        var d = new Driver();
        // The middle piece goes first: it needs no turn, and the order of the slots is free.
        d.Drop(1, 3, 3);
        d.Tap(0);
        d.Drop(0, 1, 3);

        // Two of three placed; the slots stay as they are until all three are empty.
        Assert.Equal("- - Shape-3_Rot@120", d.Pieces());
        // Emptied by hand and not played, so the line stays unfinished and the step does not move
        // on. The refill then has to deal the first step's three pieces again, back at their
        // starting angles.
        d.slots.allShapeContainers[2].Reset();
        d.h.Frame();
        d.slots.UpdateShapeContainers();
        d.h.Advance(1f);
        Assert.Equal("Shape-3_Rot@120 Shape-1@0 Shape-3_Rot@120", d.Pieces());
    }

    /// <summary>
    /// Expected texts are looked up by tag, so a change of wording does not break these tests.
    /// </summary>
    private static string Texts(string tag) => Game.Presentation.Kit.Texts.Get(tag);
}

/*
 * Checks how screens follow one another: the screen stack, the queue of popups, the touch gate,
 * the back key, the shared message dialog, the timed tips and the start of a round. Tests open
 * screens through UIController, by activating them or by clicking, then let the harness clock run
 * and compare Peek, screenStack or orderedPopupStack. Closing takes time, so a screen can still be
 * active and on the stack shortly after its close began. Several tests place a second action
 * inside that span or inside the gate.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Screens;

public sealed class NavigationTests
{
    // Two stand-in dialogs with closing animations, as the daily rewards and rating screens have.
    private static (GameObject daily, GameObject review) AddDialogs(SceneFixture f)
    {
        // Both take the names the controller uses, and its fields are pointed at them before any
        // popup is asked for, so the queue opens these two.
        var screens = f.h.Get("Canvas/Screens").transform;
        var daily = UiKit.Screen(UIController.DailyRewardScreenName, screens, overlay: true);
        var review = UiKit.Screen(UIController.ReviewAppScreenName, screens, overlay: true);
        // The transition makes Deactivate take time, and that is what lets a test look at the
        // queue while a dialog is still closing.
        ScreenTransition.AddTo(daily);
        ScreenTransition.AddTo(review);
        f.ui.dailyRewardScreen = daily;
        f.ui.reviewScreen = review;
        return (daily, review);
    }

    [Fact]
    public void Queued_dialogs_show_one_after_the_other_and_a_repeat_shows_again()
    {
        var f = new SceneFixture();
        var (daily, review) = AddDialogs(f);

        f.ui.ShowDailyRewardsPopup();
        f.ui.ShowRateDialogue();
        // The daily dialog is open at this moment, and the request is still queued, behind the
        // review.
        f.ui.ShowDailyRewardsPopup();
        Assert.True(daily.activeSelf);
        Assert.False(review.activeSelf);

        daily.Deactivate();
        // At 0.2 s the first dialog is still closing and the next must wait. By 0.35 s the one is
        // gone and the other up.
        f.h.Advance(0.2f);
        Assert.False(review.activeSelf);
        f.h.Advance(0.15f);
        Assert.False(daily.activeSelf);
        Assert.True(review.activeSelf);

        review.Deactivate();
        f.h.Advance(0.35f);
        Assert.True(daily.activeSelf);
        // The dialog on show stays at the head of the queue until it is popped, so one entry is
        // left and not none.
        Assert.Equal([UIController.DailyRewardScreenName], f.ui.orderedPopupStack);
    }

    [Fact]
    public void Pop_of_a_name_not_in_the_stack_leaves_the_queue_alone()
    {
        var f = new SceneFixture();
        var (daily, _) = AddDialogs(f);
        f.ui.ShowDailyRewardsPopup();
        daily.SetActive(false);

        // The head was hidden without leaving the stack through Pop; an unrelated Pop changes nothing.
        f.ui.Pop("SomethingElse");
        Assert.Equal([UIController.DailyRewardScreenName], f.ui.orderedPopupStack);
        Assert.False(daily.activeSelf);

        // Popped under its own name, the head leaves the queue although its object was already
        // hidden.
        f.ui.Pop(UIController.DailyRewardScreenName);
        Assert.Empty(f.ui.orderedPopupStack);
    }

    [Fact]
    public void Stack_keeps_names_once_and_a_screen_shown_again_goes_on_top()
    {
        var f = new SceneFixture();
        // HomeScreen is on the stack from the start. The second push of A lifts it from under B,
        // and the third finds it on top and changes nothing.
        f.ui.Push("A");
        f.ui.Push("B");
        f.ui.Push("A");
        f.ui.Push("A");

        // Shown again, A is drawn over B, so it is the top of the stack too.
        Assert.Equal(["HomeScreen", "B", "A"], f.ui.screenStack);
        Assert.Equal("A", f.ui.Peek());
        f.ui.screenStack.Clear();
        // An empty stack gives an empty name and does not throw.
        Assert.Equal("", f.ui.Peek());
    }

    [Fact]
    public void Two_presses_within_the_gate_act_once()
    {
        var f = new SceneFixture();
        var gate = InputManager.Instance;
        // Passing true shuts the gate for 0.25 s once the call is granted, and the event system is
        // off for that time. With false, further down, the call is granted and the event system
        // stays on.
        Assert.True(gate.canInput(0.25f, true));
        Assert.False(gate.canInput(0.25f, true));
        Assert.False(f.h.world.eventSystem.enabled);
        f.h.Advance(0.26f);
        Assert.True(gate.canInput(0.25f, false));
        Assert.True(f.h.world.eventSystem.enabled);

        // Through the real buttons: Play, then Close of the mode selection 0.1 s later.
        f.Click("HomeScreen/Modes/BtnPlay");
        f.h.Advance(0.1f);
        // This press falls inside the gate that Play closed, so the mode selection must still be
        // open afterwards.
        f.Click("SelectMode/Panel/BtnClose");
        f.h.Advance(0.5f);
        Assert.True(f.h.Get("SelectMode").activeSelf);
        Assert.Equal("SelectMode", f.ui.Peek());
    }

    public static TheoryData<string, string?> BackKeyRows => new()
    {
        // screen on top, the screen the back key leaves on top (null: the key is ignored)
        { "SelectMode", "HomeScreen" },
        { "PauseGame", "GamePlay" },
        { "CommonMessageScreen", "HomeScreen" },
        { "SelectTheme", "HomeScreen" },
        { "GamePlay", "PauseGame" },
        { "GameOver", null },
    };

    [Theory]
    [MemberData(nameof(BackKeyRows))]
    public void Back_key_follows_the_table(string top, string? after)
    {
        var f = new SceneFixture();
        // These three belong to a round, so one is started under them.
        if (top is "PauseGame" or "GamePlay" or "GameOver")
        {
            f.ui.LoadGamePlay(GameMode.Classic);
            f.Settle();
        }

        var paused = new List<bool>();
        // Subscribed after the round has started, so the list holds the pause changes from here
        // on.
        GamePlayUI.OnGamePausedEvent += (_, p) => paused.Add(p);
        var screen = f.h.Get(top);
        if (top != "GamePlay")
        {
            screen.Activate(true);
        }

        f.Settle();
        f.h.Escape();
        f.Settle();
        Assert.Equal(after ?? top, f.ui.Peek());

        // The round stays under the pause screen; every other screen the key acts on is closed.
        Assert.Equal(after is null || top == "GamePlay", screen.activeSelf);
        if (top == "PauseGame")
        {
            // Opening the pause screen raises true and closing it with the back key raises false.
            // From the game screen the key only opens it, so there is a single true.
            Assert.Equal([true, false], paused);
        }
        else if (top == "GamePlay")
        {
            Assert.Equal([true], paused);
        }

        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_with_a_piece_held_puts_it_back_and_does_not_pause(bool mouse)
    {
        var f = new SceneFixture();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        var piece = f.h.Get("GamePlay").GetComponentInChildren<Hexfill.Game.Pieces.ShapeContainer>()!.blockShape!;
        if (mouse)
        {
            // The mouse carries the piece with its button down, while in the other case a tap of
            // the 1 key is enough to pick it up.
            f.h.Press(GameHarness.CenterOf(piece.gameObject));
            f.h.DragTo(Vector2.Zero);
        }
        else
        {
            f.h.world.eventSystem.keys.PressKey(KeyCode.Alpha1);
            f.h.Frame();
            f.h.world.eventSystem.keys.ReleaseKey(KeyCode.Alpha1);
        }

        f.h.Advance(0.35f);
        f.h.Escape();
        f.Settle();
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.False(f.h.Get("PauseGame").activeSelf);
        if (!mouse)
        {
            // With the keyboard, Escape ends the hold and the piece is back at the origin of its
            // container. With the mouse the button is still down, so it has to be released before
            // the next Escape is tried.
            Assert.Equal(Vector3.Zero, piece.transform.localPosition);
        }
        else
        {
            f.h.Release();
        }

        // Once nothing is held, the next Escape is the round's.
        f.Settle();
        f.h.Escape();
        f.Settle();
        Assert.Equal("PauseGame", f.ui.Peek());
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Second_back_press_during_the_close_hides_the_screen_once()
    {
        var f = new SceneFixture();
        f.ui.selectModeScreen!.Activate(true);
        f.Settle();
        f.h.Escape();
        // Long enough for a 0.25 s gate to reopen, yet the close is still running, as the next
        // check shows. The second Escape therefore meets a screen on its way out.
        f.h.Advance(0.26f);
        Assert.Equal("SelectMode", f.ui.Peek());
        f.h.Escape();
        f.Settle();
        Assert.False(f.ui.selectModeScreen!.activeSelf);
        // Home is left alone on the stack: the second press neither popped it nor opened the quit
        // prompt.
        Assert.Equal(["HomeScreen"], f.ui.screenStack);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quit_prompt_on_home_quits_half_a_second_after_yes_and_no_only_closes(bool yes)
    {
        var f = new SceneFixture();
        f.Settle();
        f.h.Escape();
        f.Settle();
        var dialog = f.h.Get("CommonMessageScreen");
        Assert.True(dialog.activeSelf);
        Assert.True(f.Get("CommonMessageScreen/Panel/BtnNegative").activeSelf);
        Assert.False(f.Get("CommonMessageScreen/Panel/BtnConfirm").activeSelf);

        // In this prompt BtnNegative is the Yes that quits and BtnPositive the No. Swapping them
        // by name would turn the test round.
        f.Click(yes ? "CommonMessageScreen/Panel/BtnNegative" : "CommonMessageScreen/Panel/BtnPositive");
        f.h.Advance(0.45f);
        // No quit is recorded at 0.45 s, and one is by 0.55 s if the answer was yes. The dialog
        // closes either way.
        Assert.Equal(0, f.app.quitCalls);
        f.h.Advance(0.1f);
        Assert.Equal(yes ? 1 : 0, f.app.quitCalls);
        Assert.False(dialog.activeSelf);
        Assert.Equal("HomeScreen", f.ui.Peek());
    }

    [Fact]
    public void Info_dialog_after_a_confirmation_shows_only_confirm_and_keeps_old_actions()
    {
        var f = new SceneFixture();
        var confirmed = 0;
        // The confirmation is still open when ShowMessage reuses its screen, so the positive
        // button it had shown must be hidden again.
        new CommonDialogueInfo().SetMessageType(CommonDialogueMessageType.Confirmation)
            .SetOnPositiveButtonClickListener(() => { }).Show();
        f.ui.ShowMessage("Title", "Body");
        var screen = f.h.Get("CommonMessageScreen").GetComponent<CommonMessageScreen>()!;
        Assert.Equal("Title", screen.txtTitle!.text);
        Assert.False(screen.btnPositive!.gameObject.activeSelf);
        Assert.True(screen.btnConfirm!.gameObject.activeSelf);

        // A dialog without a confirm action runs the confirm action of the dialog before it.
        screen.OnConfirmButtonPressedAction = () => confirmed++;
        new CommonDialogueInfo().SetTitle("Again").Show();
        f.Settle();
        f.Click("CommonMessageScreen/Panel/BtnConfirm");
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void Timed_tips_show_in_the_first_timed_round_only()
    {
        var f = new SceneFixture();
        var tip = f.h.Get("TipView");
        var text = tip.GetComponent<TipView>()!.txtTip!;
        f.ui.ShowTimeModeTip();
        Assert.True(tip.activeSelf);
        var first = text.text;
        // The key is stored when the second tip comes, about 5 s in, and not with the first. From
        // then on a further call shows nothing.
        Assert.False(f.h.store.HasKey(StoredKeys.TimeTip));
        f.h.Advance(5.05f);
        Assert.NotEqual(first, text.text);
        Assert.True(f.h.store.HasKey(StoredKeys.TimeTip));
        // About 12.45 s after the start, both tips have run out.
        f.h.Advance(7.4f);
        Assert.False(tip.activeSelf);

        f.ui.ShowTimeModeTip();
        Assert.False(tip.activeSelf);
    }

    // A Timed round that ends, or is left, while its tips run must not leave a tip over what comes next.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Timed_tips_leave_with_the_round(bool roundEnds)
    {
        var f = new SceneFixture();
        var tip = f.h.Get("TipView");
        f.ui.LoadGamePlay(GameMode.Timed);
        f.Settle();
        // Loading a Timed round brings up the tip by itself, with no call to ShowTimeModeTip here.
        Assert.True(tip.activeSelf);

        if (roundEnds)
        {
            f.round.TryRescueGame(GameOverReason.TIME_OVER);
        }
        else
        {
            f.ui.OpenHomeScreenFromPauseGame();
        }

        f.Settle();
        Assert.False(tip.activeSelf);

        // The second tip was due 5 s into the round; it stays away through the ending and the dialog after it.
        f.h.Advance(5f);
        Assert.False(tip.activeSelf);
        // An ended round may lead to the rescue offer or straight to the game over, and either
        // will do. After going home neither may be up.
        Assert.Equal(roundEnds, f.ui.rescueGameScreen!.activeSelf || f.ui.gameOverScreen!.activeSelf);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Choosing_a_mode_starts_the_round_once_the_tutorial_is_done()
    {
        // The fixture counts the tutorial as done unless told otherwise, so the click leads
        // straight into a round.
        var f = new SceneFixture();
        f.Settle();
        Assert.True(f.Click("HomeScreen/Modes/BtnTimed"));
        f.Settle();
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.True(f.ui.IsGamePlay());
        Assert.False(f.h.Get("HomeScreen").activeSelf);
        Assert.Equal(GameMode.Timed, f.round.currentGameMode);
    }

    [Fact]
    public void First_mode_choice_runs_the_tutorial_and_keeps_the_mode_for_after()
    {
        var f = new SceneFixture(tutorialDone: false);
        f.Settle();
        Assert.True(f.Click("HomeScreen/Modes/BtnBlast"));
        f.Settle();
        Assert.True(f.ui.gameScreen_Tutorial!.activeSelf);
        Assert.False(f.ui.gameScreen!.activeSelf);
        Assert.False(f.h.Get("HomeScreen").activeSelf);
        // The chosen mode is kept in the controller, because the tutorial's own screen runs in
        // place of the game screen.
        Assert.Equal(GameMode.Blast, f.ui.cachedSelectedMode);
    }
}

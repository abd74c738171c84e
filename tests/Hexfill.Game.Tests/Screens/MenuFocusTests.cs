/*
 * Drives the menus from the keyboard and checks which button has the focus. KeyPlayer sends the
 * keys and exposes the focus object, whose CollectOrder gives the expected sequence and whose
 * focusedButton gives the actual one, while the FocusRing object tells whether the focus is
 * visible. A dialog must be open and at rest before the order is collected. In a round with no
 * dialog over it, the same Tab key goes to KeyboardPlay instead.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Pieces;

namespace Hexfill.Game.Tests.Screens;

public sealed class MenuFocusTests
{
    public static TheoryData<string, bool> Dialogs => new()
    {
        // the screen shown, whether a round is under it
        { "CommonMessageScreen", false },
        { "SelectMode", false },
        { "Settings", false },
        { "Shop", false },
        { "DailyRewardScreen", false },
        { "ReviewAppScreen", false },
        { "DailyScreen", false },
        { "PauseGame", true },
        { "RescueGame", true },
        { "GameOver", true },
    };

    /// <summary>
    /// The walk starts at the object itself, so a root counts as under itself. It gives false once
    /// it runs past the topmost parent.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Tab_visits_each_button_of_the_dialog_once_in_reading_order_and_enter_clicks_it(string name, bool inRound)
    {
        var f = new SceneFixture();
        f.Settle();
        if (inRound)
        {
            f.ui.LoadGamePlay(GameMode.Classic);
            f.Settle();
        }

        var screen = f.h.Get(name);
        if (name == "CommonMessageScreen")
        {
            // The message screen is shared by several prompts, so it is opened through one that
            // fills in its text and buttons.
            f.ui.QuitGamePopup();
        }
        else
        {
            screen.Activate(true);
        }

        f.h.Advance(0.6f);
        var keys = new KeyPlayer(f);
        var order = keys.focus.CollectOrder().ToList();
        Assert.NotEmpty(order);

        // Only the dialog's own buttons (and the gems balance above every screen), never the screen behind it.
        var top = f.h.Get("TopLayer");
        Assert.All(order, b => Assert.True(IsUnder(b.gameObject, screen) || IsUnder(b.gameObject, top), b.transform.GetPath()));

        for (var i = 1; i < order.Count; i++)
        {
            var a = order[i - 1].transform.GetWorldBounds().center;
            var b = order[i].transform.GetWorldBounds().center;
            // World Y grows upwards, so the next button must be more than 0.2 lower, or within 0.2
            // of the same height and further right. After (0, 3), a button at (1, 2.9) passes as
            // the same row and one at (-1, 2.9) fails.
            Assert.True(b.Y < a.Y - 0.2f || (MathF.Abs(b.Y - a.Y) <= 0.2f && b.X > a.X), $"{order[i - 1].name} before {order[i].name}");
        }

        // The first key shows the focus on the first button; a lap of Tab comes back to it.
        keys.Tap(KeyCode.Tab);
        var visited = new List<Button>();
        // The focus is noted before each Tab, one time more than there are buttons. With three,
        // the notes read 0, 1, 2, 0, and the last Tab leaves the focus on button 1, which Enter
        // then clicks.
        for (var i = 0; i <= order.Count; i++)
        {
            visited.Add(keys.focus.focusedButton!);
            keys.Tap(KeyCode.Tab);
        }

        Assert.Equal([.. order, order[0]], visited);
        Assert.True(f.h.Get("FocusRing").activeSelf);

        var clicked = false;
        var target = keys.focus.focusedButton!;
        target.onClick += () => clicked = true;
        keys.Tap(KeyCode.Return);
        Assert.True(clicked, target.name);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Shift_tab_steps_back_arrows_move_by_place_and_the_mouse_hides_the_ring()
    {
        var f = new SceneFixture();
        f.Settle();
        f.ui.QuitGamePopup();
        f.h.Advance(0.6f);
        var keys = new KeyPlayer(f);
        var order = keys.focus.CollectOrder().ToList();
        keys.Tap(KeyCode.Tab);
        var shift = f.h.world.eventSystem.keys;
        // Shift is held down across the Tab tap. From the first button the step back wraps round
        // to the last.
        shift.PressKey(KeyCode.LeftShift);
        keys.Tap(KeyCode.Tab);
        shift.ReleaseKey(KeyCode.LeftShift);
        Assert.Same(order[^1], keys.focus.focusedButton);

        // The prompt's Yes and No share a row: right of the left one is the right one.
        var row = order.Where(b => b.name is "BtnPositive" or "BtnNegative").OrderBy(b => b.transform.GetWorldBounds().center.X).ToList();
        Assert.Equal(2, row.Count);
        while (keys.focus.focusedButton != row[0])
        {
            keys.Tap(KeyCode.Tab);
        }

        keys.Tap(KeyCode.RightArrow);
        Assert.Same(row[1], keys.focus.focusedButton);
        keys.Tap(KeyCode.LeftArrow);
        Assert.Same(row[0], keys.focus.focusedButton);

        // A mere move is enough, without a click, but it sits in the queue until a frame runs.
        f.h.world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Move, new System.Numerics.Vector2(10, 10)));
        f.h.Frame();
        Assert.False(f.h.Get("FocusRing").activeSelf);
    }

    [Fact]
    public void During_a_round_the_keys_move_pieces_and_not_the_focus()
    {
        var f = new SceneFixture();
        f.Settle();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        var keys = new KeyPlayer(f);
        keys.Tap(KeyCode.Tab);
        Assert.Null(keys.focus.focusedButton);
        Assert.False(f.h.Get("FocusRing").activeSelf);
        // The Tab that left the focus empty was not lost: it picked up a piece.
        Assert.NotNull(f.h.Get("GamePlay").GetComponent<KeyboardPlay>()!.heldShape);
    }
}

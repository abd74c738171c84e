/*
 * Checks how pointer input reaches objects on a canvas: which object a point hits, and which
 * press, drag, release and click events follow. Most tests build the same scene of overlapping
 * boxes, queue pointer input, step the world so that it is handled, and then read a probe's event
 * list or a click counter. Coordinates are canvas units from the centre, turned into screen pixels
 * by TestWorld.Pixel; a direct raycast needs them turned into world points as well.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class EventSystemTests
{
    private static readonly Vector2 Size = new(200, 200);

    // Two overlapping boxes under one canvas, the second drawn on top; a child of the first pokes out.
    private static (World world, GameObject under, GameObject over, GameObject child) Scene()
    {
        var world = TestWorld.Create();
        var canvas = world.Canvas();
        // Under covers x from -100 to 100 and Over from 0 to 200, so x = 50 lies on both, -50 only
        // on Under and 150 only on Over.
        var under = canvas.Box("Under", new Vector2(0, 0), Size);
        var over = canvas.Box("Over", new Vector2(100, 0), Size);
        // The child spans x from -125 to -75, across Under's left edge, and stays clear of Over.
        var child = under.Box("Child", new Vector2(-100, 0), new Vector2(50, 50));
        return (world, under, over, child);
    }

    [Theory]
    [InlineData(-50, 0, "Under")] // only the first box
    [InlineData(50, 0, "Over")] // both boxes: the later sibling is on top
    [InlineData(-100, 0, "Child")] // a child draws over its parent
    [InlineData(150, 0, "Over")]
    [InlineData(300, 0, null)]
    public void Raycast_finds_the_top_most_target(float x, float y, string? expected)
    {
        var (world, _, _, _) = Scene();
        var hit = world.eventSystem.Raycast(world.camera.ScreenToWorldPoint(TestWorld.Pixel(new Vector2(x, y))));
        Assert.Equal(expected, hit?.name);
    }

    [Fact]
    public void Raycast_follows_sibling_order_changes_and_skips_hidden_or_untargeted_graphics()
    {
        var (world, under, over, _) = Scene();
        var overlap = world.camera.ScreenToWorldPoint(TestWorld.Pixel(new Vector2(50, 0)));

        under.transform.SetAsLastSibling();
        Assert.Equal("Under", world.eventSystem.Raycast(overlap)?.name);

        // Under is still drawn on top here, but the raycast passes through it to the box behind.
        under.GetComponent<Image>()!.raycastTarget = false;
        Assert.Equal("Over", world.eventSystem.Raycast(overlap)?.name);

        // With Over hidden and Under still no target, nothing is left to hit at this point.
        over.SetActive(false);
        Assert.Null(world.eventSystem.Raycast(overlap));
    }

    [Fact]
    public void A_later_root_canvas_with_a_lower_sorting_order_sits_below()
    {
        var (world, _, _, _) = Scene();
        var popup = new GameObject("Popup", world);
        // The cover fills the whole canvas, so only the sorting order keeps it from taking the hit
        // at this point.
        popup.AddComponent<Canvas>().sortingOrder = -1;
        popup.AddComponent<CanvasScaler>();
        popup.Box("Cover", Vector2.Zero, new Vector2(1080, 1920));
        var point = world.camera.ScreenToWorldPoint(TestWorld.Pixel(new Vector2(-50, 0)));

        Assert.Equal("Under", world.eventSystem.Raycast(point)?.name);
        // At 0 it no longer sorts below the scene's canvas, and the root created later wins.
        popup.GetComponent<Canvas>()!.sortingOrder = 0;
        Assert.Equal("Cover", world.eventSystem.Raycast(point)?.name);
    }

    [Fact]
    public void Groups_let_hits_through_or_stop_clicks()
    {
        var (world, under, over, _) = Scene();
        var button = under.AddComponent<Button>();
        var clicks = 0;
        button.onClick += () => clicks++;
        var overProbe = over.AddComponent<PointerProbe>();
        // A new group blocks raycasts, so the first tap stays with Over and the button beneath
        // gets nothing.
        var group = over.AddComponent<CanvasGroup>();
        var overlap = new Vector2(50, 0);

        world.Tap(overlap);
        Assert.Equal(0, clicks);
        Assert.Equal(["Over.down", "Over.up", "Over.click"], overProbe.events);

        // The top box lets hits through: the button below gets them.
        group.blocksRaycasts = false;
        world.Tap(overlap);
        Assert.Equal(1, clicks);

        // A group that is not interactable keeps the button hit but stops its click.
        var buttonGroup = under.AddComponent<CanvasGroup>();
        // The raycast below still finds Under, which shows that the tap was stopped at the button
        // rather than passed on to something else.
        buttonGroup.interactable = false;
        world.Tap(overlap);
        Assert.Equal(1, clicks);
        Assert.Equal("Under", world.eventSystem.Raycast(world.camera.ScreenToWorldPoint(TestWorld.Pixel(overlap)))?.name);

        // The group is switched back on first, so that only the button's own flag can stop the
        // next click.
        buttonGroup.interactable = true;
        button.interactable = false;
        world.Tap(overlap);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_away_from_the_pressed_object_is_not_a_click()
    {
        var (world, under, over, _) = Scene();
        var calls = new List<string>();
        // Both probes write to one list, so a stray event on Over would show up, and in its true
        // order.
        under.AddComponent<PointerProbe>().events = calls;
        over.AddComponent<PointerProbe>().events = calls;

        world.Pointer(PointerInputKind.Down, new Vector2(-50, 0));
        world.Step(TestWorld.Frame);
        // The release lands on Over, yet the up goes to Under, which took the press. No Move is
        // sent, so the jump of 200 units logs no drag either.
        world.Pointer(PointerInputKind.Up, new Vector2(150, 0));
        world.Step(TestWorld.Frame);

        Assert.Equal(["Under.down", "Under.up"], calls);
    }

    [Fact]
    public void Switched_off_it_delivers_no_press_but_a_held_press_gets_its_release()
    {
        var (world, under, _, _) = Scene();
        var probe = under.AddComponent<PointerProbe>();
        var point = new Vector2(-50, 0);

        world.eventSystem.enabled = false;
        world.Tap(point);
        Assert.Empty(probe.events);

        world.eventSystem.enabled = true;
        world.Pointer(PointerInputKind.Down, point);
        // The press has to be handled while the system is still on; otherwise there would be no
        // held press to finish.
        world.Step(TestWorld.Frame);
        world.eventSystem.enabled = false;
        // 30 units is past the drag threshold, so the held press also gets its begin and drag, and
        // later its end.
        world.Pointer(PointerInputKind.Move, point + new Vector2(30, 0));
        world.Pointer(PointerInputKind.Up, point + new Vector2(30, 0));
        world.Step(TestWorld.Frame);

        // The pointer came up at x = -20, still on Under, but with the system off there is no
        // click.
        Assert.Equal(["Under.down", "Under.begin", "Under.drag", "Under.up", "Under.end"], probe.events);
        Assert.False(world.eventSystem.isPointerPressed);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(7.9f, false)]
    [InlineData(8.1f, true)]
    [InlineData(40f, true)]
    public void A_drag_starts_only_beyond_the_threshold(float distance, bool drags)
    {
        var (world, under, _, _) = Scene();
        var probe = under.AddComponent<PointerProbe>();
        var point = new Vector2(-50, 0);

        world.Pointer(PointerInputKind.Down, point);
        // The factors 0.6 and 0.8 form a vector of exactly the given length. At 8.1 it is (4.86,
        // 6.48): neither axis reaches 8, so the drag starts on the length of the move, not on one
        // axis.
        world.Pointer(PointerInputKind.Move, point + new Vector2(distance * 0.6f, distance * 0.8f));
        // The pointer returns to where it was pressed, so the release position cannot be what
        // decides the click. All three inputs are handled in order within one step.
        world.Pointer(PointerInputKind.Up, point);
        world.Step(TestWorld.Frame);

        // One object handling both keeps its click after a drag, as the component model does.
        string[] expected = drags
            ? ["Under.down", "Under.begin", "Under.drag", "Under.up", "Under.click", "Under.end"]
            : ["Under.down", "Under.up", "Under.click"];
        Assert.Equal(expected, probe.events);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_child_click()
    {
        var (world, under, _, child) = Scene();
        // The scroll rect sits on the parent, so a drag begun on the child's button has a taker
        // further up.
        under.AddComponent<ScrollRect>();
        var button = child.AddComponent<Button>();
        var clicks = 0;
        button.onClick += () => clicks++;

        world.Pointer(PointerInputKind.Down, new Vector2(-100, 0));
        world.Step(TestWorld.Frame);
        Assert.True(button.isPressed);
        // The 30 units pass the threshold; the scroll rect takes the drag and the button loses its
        // press at once, before any release.
        world.Pointer(PointerInputKind.Move, new Vector2(-100, 30));
        world.Step(TestWorld.Frame);
        Assert.False(button.isPressed);
        // Released back on the button, so the missing click comes from the drag and not from where
        // the pointer came up.
        world.Pointer(PointerInputKind.Up, new Vector2(-100, 0));
        world.Step(TestWorld.Frame);
        Assert.Equal(0, clicks);

        // Only the dragged press was cancelled: a fresh tap clicks as usual.
        world.Tap(new Vector2(-100, 0));
        Assert.Equal(1, clicks);
    }
}

/*
 * Drives a ScrollRect with simulated pointer and wheel input and checks where its content ends up.
 * Make builds the list and Drag plays a whole gesture, frame by frame. The content's anchored Y is
 * the scroll offset: 0 shows the top, and content height minus view height, here 1000 - 400 = 600,
 * shows the end. The normalized position runs the other way, from 1 at the top to 0 at the end.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class ScrollRectTests
{
    // A 400 x 400 viewport in the middle of the canvas over a 1000 high list pinned at its top.
    private static (World world, ScrollRect scroll, RectTransform content) Make(float contentHeight = 1000)
    {
        var world = TestWorld.Create();
        var canvas = world.Canvas();
        var view = canvas.Box("List", Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<RectMask2D>();
        var content = new GameObject("Content", world, view.transform).transform;
        // Anchors and pivot on the top edge make the offset 0 at the top and let height changes
        // grow or shrink the list downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        return (world, scroll, content);
    }

    // Presses, moves in two frames, then holds still for some frames and lets go.
    private static void Drag(World world, float fromY, float toY, int holdFrames = 0)
    {
        world.Pointer(PointerInputKind.Down, new Vector2(0, fromY));
        world.Step(TestWorld.Frame);
        // The way is split over two frames so that the content moves in steps, as under a real
        // finger. Frames held afterwards let the speed die down before the release.
        world.Pointer(PointerInputKind.Move, new Vector2(0, (fromY + toY) / 2));
        world.Step(TestWorld.Frame);
        world.Pointer(PointerInputKind.Move, new Vector2(0, toY));
        world.Step(TestWorld.Frame);
        world.Frames(holdFrames);
        world.Pointer(PointerInputKind.Up, new Vector2(0, toY));
        world.Step(TestWorld.Frame);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_within_its_bounds()
    {
        var (world, scroll, content) = Make();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // Held still for a second before the release: no fling.
        Drag(world, -150, 50, holdFrames: 60);
        world.Frames(60);
        Assert.Equal(200f, content.anchoredPosition.Y, 1);

        // A quick fling coasts on after the release, but never past the end of the list.
        Drag(world, -150, 50);
        world.Frames(2);
        // The drag itself brings the offset from 200 to 400, so anything beyond 420 comes from
        // coasting.
        Assert.True(content.anchoredPosition.Y > 420f, $"no coasting: {content.anchoredPosition.Y}");
        // Another 380 units would overshoot the end, so the offset must stop at 600.
        Drag(world, -190, 190);
        world.Frames(120);
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition);

        // Dragging back covers 380 of the 600 units; coasting has to bring the remaining 220.
        Drag(world, 190, -190);
        world.Frames(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_and_clamps()
    {
        var (world, scroll, content) = Make();
        world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Scroll, TestWorld.Pixel(Vector2.Zero), scroll: -3));
        world.Step(TestWorld.Frame);
        // Three wheel steps down move 360 units, 120 each. Ten more would ask for 1200, but only
        // 240 are left before the end.
        Assert.Equal(360f, content.anchoredPosition.Y, 1);

        world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Scroll, TestWorld.Pixel(Vector2.Zero), scroll: -10));
        world.Step(TestWorld.Frame);
        Assert.Equal(600f, content.anchoredPosition.Y, 1);

        scroll.verticalNormalizedPosition = 0.5f;
        // Half of the 600 unit range is 300.
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_list_shorter_than_its_view_does_not_move_and_a_shrunk_list_is_pulled_back()
    {
        var (world, _, content) = Make(contentHeight: 300);
        // 300 units of content in a view of 400 leave no range, so the drag must not shift it.
        Drag(world, -150, 100);
        world.Frames(30);
        Assert.Equal(0f, content.anchoredPosition.Y);

        var (world2, scroll2, content2) = Make();
        scroll2.verticalNormalizedPosition = 0f;
        Assert.Equal(600f, content2.anchoredPosition.Y, 1);
        // The range shrinks to 700 - 400 = 300 while the offset is still 600; the next step has to
        // bring it back without any input.
        content2.sizeDelta = new Vector2(0, 700);
        world2.Step(TestWorld.Frame);
        Assert.Equal(300f, content2.anchoredPosition.Y, 1);
    }
}

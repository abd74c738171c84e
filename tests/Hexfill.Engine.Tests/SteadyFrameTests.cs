/*
 * Guards the rule that a running frame allocates no managed memory. The test fills a scene with
 * cells, buttons, fitted text, a scrolling list, an animation, coroutines and a repeating call,
 * then holds a drag over the list. After a warm-up it compares the thread's allocation counter
 * before and after 300 frames.
 */
using System.Collections;
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class SteadyFrameTests
{
    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator EverySecond()
    {
        // One wait object is reused for every yield, so the coroutine itself adds nothing to the
        // count.
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
        }
    }

    [Fact]
    public void A_busy_scene_with_a_held_drag_allocates_nothing_per_frame()
    {
        var world = TestWorld.Create();
        var canvas = world.Canvas();
        for (var i = 0; i < 40; i++)
        {
            var box = canvas.Box($"Cell{i}", new Vector2(-400 + (i % 8 * 100), -400 + (i / 8 * 100)), new Vector2(90, 90));
            box.AddComponent<CircleHitArea>().radius = 45;
            if (i % 4 == 0)
            {
                box.AddComponent<Button>();
            }
        }

        var label = canvas.Box("Label", new Vector2(0, 600), new Vector2(600, 200));
        var text = label.AddComponent<Text>();
        text.text = "BEST SCORE 1234";
        text.bestFit = true;
        var list = canvas.Box("List", new Vector2(0, 300), new Vector2(400, 300));
        list.AddComponent<RectMask2D>();
        var content = new GameObject("Content", world, list.transform);
        content.transform.sizeDelta = new Vector2(400, 900);
        list.AddComponent<ScrollRect>().content = content.transform;
        var animated = label.AddComponent<Animator>();
        animated.controller = new AnimatorController().AddState(new AnimatorState("Pulse", 1f, static (go, t) => go.transform.localScale = new Vector3(1 + (t * 0.1f)), loop: true));
        var runner = new GameObject("Runner", world).AddComponent<Callback>();
        runner.StartCoroutine(EveryFrame());
        runner.StartCoroutine(EverySecond());
        // The lambda captures nothing and is created once, before measuring, so the test's own
        // callback costs no allocation per frame.
        Action tick = static () => { };
        runner.InvokeRepeating(tick, 0.1f, 0.1f);

        // A press on the list is held and dragged up and down over it, as while a piece is carried.
        world.Pointer(PointerInputKind.Down, new Vector2(0, 300));
        world.Step(TestWorld.Frame);
        void Frame(int i)
        {
            // The pointer stays within x 0..190 and y 300..396, inside the list's rect, and moves
            // each frame so that the drag has work to do.
            world.Pointer(PointerInputKind.Move, new Vector2(i % 20 * 10, 300 + (i % 9 * 12)));
            world.Step(TestWorld.Frame);
            // These reads put the text's font size and the point probe under measurement too.
            _ = text.resolvedFontSize;
            _ = Physics2D.OverlapPoint(new Vector2(i % 3, 0));
        }

        // Two seconds of frames let first-use costs such as compilation and growing buffers happen
        // before the count, including the first passes of the one-second wait.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The 300 frames span five seconds, enough for the timers to fire repeatedly.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the drag was still held and had moved the content; otherwise zero bytes might
        // only mean an idle scene.
        Assert.True(world.eventSystem.isPointerPressed);
        Assert.NotEqual(0f, content.transform.anchoredPosition.Y);
        Assert.Equal(0, allocated);
    }
}

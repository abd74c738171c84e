/*
 * Checks when delayed work runs on the engine's frame clock: coroutines, one-off and repeating
 * calls, end-of-frame work and destruction. Each test builds its own world, adds a Callback
 * component, queues work on it and then steps the world by hand, so no real time passes. Local
 * functions record frame numbers or labels, and the assertions compare them with exact frames.
 * Sixty frames make one second at normal speed.
 */
using System.Collections;

namespace Hexfill.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Scaled waits stretch with timeScale: one second at 0.5 takes 120 frames, and at 0 it never
    /// ends. The realtime kinds ignore the scale and fire at frame 60 in each row.
    /// </summary>
    [Theory]
    [InlineData("WaitForSeconds", 1f, 60)]
    [InlineData("WaitForSeconds", 0.5f, 120)]
    [InlineData("WaitForSeconds", 0f, -1)]
    [InlineData("WaitForSecondsRealtime", 1f, 60)]
    [InlineData("WaitForSecondsRealtime", 0.5f, 60)]
    [InlineData("WaitForSecondsRealtime", 0f, 60)]
    [InlineData("Invoke", 1f, 60)]
    [InlineData("Invoke", 0.5f, 120)]
    [InlineData("Invoke", 0f, -1)]
    [InlineData("InvokeRealtime", 0f, 60)]
    public void One_second_waits_follow_their_clock(string kind, float timeScale, int expectedFrame)
    {
        var world = TestWorld.Create();
        world.timeScale = timeScale;
        var b = new GameObject("B", world).AddComponent<Callback>();
        // Stays at -1 when nothing fires, which is what the rows with a stopped clock expect.
        long firedAt = -1;
        void Fire() => firedAt = world.frameCount;
        IEnumerator Wait(object instruction)
        {
            yield return instruction;
            Fire();
        }

        switch (kind)
        {
            case "WaitForSeconds": b.StartCoroutine(Wait(new WaitForSeconds(1f))); break;
            case "WaitForSecondsRealtime": b.StartCoroutine(Wait(new WaitForSecondsRealtime(1f))); break;
            case "Invoke": b.Invoke(Fire, 1f); break;
            case "InvokeRealtime": b.InvokeRealtime(Fire, 1f); break;
        }

        // Must exceed the largest expected frame, 120, or a slow wait would look like one that
        // never fires.
        world.Frames(200);
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void Repeating_calls_keep_their_rate_until_cancelled()
    {
        var world = TestWorld.Create();
        var b = new GameObject("B", world).AddComponent<Callback>();
        var ticks = new List<long>();
        var other = 0;
        void Tick() => ticks.Add(world.frameCount);
        void Other() => other++;
        // First due after 0.5 s, frame 30, then each 0.25 s, 15 frames later: 45 and 60.
        b.InvokeRepeating(Tick, 0.5f, 0.25f);
        b.Invoke(Other, 2f);

        world.Frames(60);
        Assert.Equal([30L, 45L, 60L], ticks);
        Assert.True(b.IsInvoking(Tick));

        // Cancelling one action leaves the other pending call alone.
        b.CancelInvoke(Tick);
        Assert.False(b.IsInvoking(Tick));
        // Runs on to frame 150, past frame 120 where the other call's two seconds are up.
        world.Frames(90);
        Assert.Equal([30L, 45L, 60L], ticks);
        Assert.Equal(1, other);

        // Both calls are cancelled before a frame runs, so even the one with no delay must not
        // fire.
        b.InvokeRepeating(Tick, 0f, 1f);
        b.Invoke(Other, 1f);
        b.CancelInvoke();
        world.Frames(90);
        Assert.Equal(3, ticks.Count);
        Assert.Equal(1, other);
    }

    [Fact]
    public void Work_inside_a_frame_runs_in_the_documented_order()
    {
        var world = TestWorld.Create();
        var order = new List<string>();
        var b = new GameObject("B", world).AddComponent<Callback>();
        var doomed = new GameObject("Doomed", world).AddComponent<DestroyProbe>();
        doomed.onDestroy = () => order.Add("destroy");
        // Gets the objects' first frame out of the way, so the measured step holds only the work
        // queued below.
        world.Step(TestWorld.Frame);

        IEnumerator NextFrame()
        {
            yield return null;
            order.Add("coroutine");
        }

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame coroutine");
        }

        // Queued in the previous frame, all of these come due in the next one.
        b.StartCoroutine(NextFrame());
        b.Invoke(() => order.Add("timer"), 0f);
        // Only the first update acts, while the list is empty. Had the timer or coroutine run
        // earlier, "update" would be missing from the list.
        b.onUpdate = () =>
        {
            if (order.Count == 0)
            {
                order.Add("update");
                b.StartCoroutine(EndOfFrame());
                world.RunAtEndOfFrame(() => order.Add("end-of-frame action"));
                Component.Destroy(doomed.gameObject);
            }
        };
        world.Step(TestWorld.Frame);

        Assert.Equal(["update", "timer", "coroutine", "end-of-frame coroutine", "end-of-frame action", "destroy"], order);
    }

    /// <summary>
    /// Each yield of null costs one frame. The nested run yields twice and ends at frame 2; the
    /// started one begins in that same frame, yields three times and ends at 5, where the caller
    /// also resumes.
    /// </summary>
    [Fact]
    public void Nested_coroutines_run_to_the_end_before_the_caller_goes_on()
    {
        var world = TestWorld.Create();
        var b = new GameObject("B", world).AddComponent<Callback>();
        var steps = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }

            steps.Add($"{name}@{world.frameCount}");
        }

        IEnumerator Outer()
        {
            steps.Add("start");
            yield return Inner("nested", 2);
            yield return b.StartCoroutine(Inner("started", 3));
            steps.Add($"outer@{world.frameCount}");
        }

        b.StartCoroutine(Outer());
        // No frame has run yet: StartCoroutine itself runs the body up to its first yield.
        Assert.Equal(["start"], steps);
        world.Frames(10);
        Assert.Equal(["start", "nested@2", "started@5", "outer@5"], steps);
    }

    [Fact]
    public void Deactivating_stops_coroutines_while_disabling_does_not_and_destroying_stops_both()
    {
        var world = TestWorld.Create();
        var go = new GameObject("B", world);
        var b = go.AddComponent<Callback>();
        var ticks = 0;
        var invoked = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        b.StartCoroutine(Count());
        b.enabled = false;
        world.Frames(3);
        // One tick comes from the start itself and three from the frames, although the component
        // is disabled.
        Assert.Equal(4, ticks);

        go.SetActive(false);
        world.Frames(3);
        // A start on an inactive object runs none of the body and hands back a coroutine that is
        // already done.
        var refused = b.StartCoroutine(Count());
        go.SetActive(true);
        world.Frames(3);
        Assert.Equal(4, ticks);
        Assert.True(refused.isDone);

        b.StartCoroutine(Count());
        b.Invoke(() => invoked++, 0.1f);
        Component.Destroy(go);
        world.Frames(30);
        // The restart adds the fifth tick at once. Destruction waits for the end of the frame, so
        // the next frame still adds the sixth.
        Assert.Equal(6, ticks);
        Assert.Equal(0, invoked);
    }
}

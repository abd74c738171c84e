/*
 * Steps iterator-based coroutines for the world and keeps what each one is waiting for. Start runs
 * a routine immediately through Step, which advances it until it yields a wait, and Step records
 * that wait on the Coroutine object. RunDue then asks IsDue about each wait once per pass and
 * steps those that are over, while end-of-frame waits sit in their own list until RunEndOfFrame.
 * Stopping only sets isDone; entries leave the main list at the end of RunDue, so the index-based
 * loops stay valid while routines start or stop others.
 */
using System.Collections;

namespace Hexfill.Engine;

/// <summary>
/// The world's coroutines: each runs at once up to its first yield, then on from the frame its wait is
/// over. End-of-frame waits and the world's end-of-frame calls run after drawing. Its lists are kept from
/// frame to frame, so stepping coroutines allocates nothing.
/// </summary>
internal sealed class CoroutineScheduler(World world)
{
    private readonly List<Coroutine> coroutines = [];
    /// <summary>
    /// Two lists that swap roles in RunEndOfFrame: one collects new waits while the other is being
    /// walked.
    /// </summary>
    private List<Coroutine> endOfFrame = [];
    private List<Coroutine> endOfFrameRunning = [];
    private readonly List<Action> endOfFrameActions = [];
    private readonly List<Action> endOfFrameActionsRunning = [];
    /// <summary>
    /// Tells RunDue that the list holds finished entries, so a pass without any skips the removal
    /// scan.
    /// </summary>
    private bool anyDone;

    public Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner is not null && !owner.gameObject.activeInHierarchy)
        {
            // As in the component model: an inactive object runs no coroutines, and starting one is a mistake.
            world.services.log.Log($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            // The caller gets a finished coroutine instead of null. It never enters the list, and
            // another coroutine that yields it is not held up, because IsDue treats a finished
            // target as over.
            c.isDone = true;
            return c;
        }

        coroutines.Add(c);
        // Added to the list before stepping, so that ResumeWaitersOf can find it if something it
        // starts or awaits ends during this first step.
        Step(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < coroutines.Count; i++)
        {
            if (coroutines[i].owner == owner)
            {
                coroutines[i].isDone = true;
                anyDone = true;
            }
        }
    }

    /// <summary>
    /// GameObject.RecomputeActive calls this when an object turns inactive. Coroutines without an
    /// owner belong to no object and are left running.
    /// </summary>
    public void StopAllOn(GameObject go)
    {
        for (var i = 0; i < coroutines.Count; i++)
        {
            var o = coroutines[i].owner;
            if (o is not null && !o.isDestroyed && o.gameObject == go)
            {
                coroutines[i].isDone = true;
                anyDone = true;
            }
        }
    }

    public void RunAtEndOfFrame(Action action) => endOfFrameActions.Add(action);

    /// <summary>Steps every coroutine whose wait is over (the frame's coroutine pass).</summary>
    public void RunDue()
    {
        // The count is taken up front: coroutines started during the pass are appended beyond it,
        // and they have already run to their first yield inside Start.
        var count = coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = coroutines[i];
            if (c.isDone)
            {
                anyDone = true;
                continue;
            }

            // The pattern does not match a null owner, so world-owned coroutines carry on; only
            // those whose owner was destroyed or lost its object end here.
            if (c.owner is { IsAlive: false })
            {
                c.isDone = true;
                anyDone = true;
                continue;
            }

            if (IsDue(c))
            {
                Step(c);
            }
        }

        if (anyDone)
        {
            anyDone = false;
            coroutines.RemoveAll(static c => c.isDone);
        }
    }

    /// <summary>Resumes the end-of-frame waits, then the end-of-frame calls (after drawing).</summary>
    public void RunEndOfFrame()
    {
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        // After the swap, a coroutine that yields WaitForEndOfFrame again lands in the other list
        // and resumes next time, instead of extending this loop endlessly.
        for (var i = 0; i < endOfFrameRunning.Count; i++)
        {
            var c = endOfFrameRunning[i];
            if (!c.isDone && c.owner is not { IsAlive: false })
            {
                Step(c);
            }
            else
            {
                c.isDone = true;
                anyDone = true;
            }
        }

        endOfFrameRunning.Clear();

        // Moved to a second list first, so an action that queues another one through
        // RunAtEndOfFrame has it run at the next call, not in this loop.
        endOfFrameActionsRunning.AddRange(endOfFrameActions);
        endOfFrameActions.Clear();
        for (var i = 0; i < endOfFrameActionsRunning.Count; i++)
        {
            world.Guard(endOfFrameActionsRunning[i], null);
        }

        endOfFrameActionsRunning.Clear();
    }

    /// <summary>
    /// Advances the innermost enumerator until a yield sets a wait, which returns, or the coroutine
    /// ends, which leaves the loop and wakes its waiters. Nested enumerators form a stack: if A
    /// yields B, B is pushed and runs at once, and when B ends it is popped and A goes on in the
    /// same call, with no frame lost.
    /// </summary>
    private void Step(Coroutine c)
    {
        while (!c.isDone)
        {
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                world.services.log.Log($"Exception in coroutine of {c.owner?.ToString() ?? "world"}: {e}");
                // An exception ends the whole coroutine, including the outer enumerators on the
                // stack; they do not get to catch it.
                c.isDone = true;
                break;
            }

            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    c.isDone = true;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    // IsDue needs a strictly larger frame count. A routine that yields null in
                    // frame 10 is due in frame 11, even if the pass of frame 10 has yet to reach
                    // it.
                    c.waitFrame = world.frameCount;
                    return;
                case WaitForSeconds w:
                    c.wait = Coroutine.WaitKind.GameTime;
                    c.waitUntil = world.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.wait = Coroutine.WaitKind.RealTime;
                    c.waitUntil = world.realtimeSinceStartup + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.WaitKind.EndOfFrame;
                    // RunDue never resumes this wait, as IsDue answers false for it; being in this
                    // list is what gets the coroutine stepped again.
                    endOfFrame.Add(c);
                    return;
                case Coroutine other:
                    c.wait = Coroutine.WaitKind.Coroutine;
                    c.waitFor = other;
                    return;
                case WaitUntil u:
                    c.wait = Coroutine.WaitKind.Until;
                    c.waitPredicate = u.condition;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                // An unrecognised yielded value, such as a number, waits one frame just like null.
                default:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    c.waitFrame = world.frameCount;
                    return;
            }
        }

        anyDone = true;
        ResumeWaitersOf(c);
    }

    // A coroutine that waits for another goes on in the frame the other ends, not a frame later.
    private void ResumeWaitersOf(Coroutine done)
    {
        // Stepping a waiter may end it too and call this again, so a chain unwinds at once: if A
        // waits for B and B for C, the end of C can carry both on in the same frame.
        for (var i = 0; i < coroutines.Count; i++)
        {
            var w = coroutines[i];
            if (w.waitFor == done && w.wait == Coroutine.WaitKind.Coroutine && !w.isDone && w.owner is not { IsAlive: false })
            {
                // Cleared before stepping, because the step may record a new coroutine to wait
                // for.
                w.waitFor = null;
                Step(w);
            }
        }
    }

    private bool IsDue(Coroutine c)
    {
        switch (c.wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return world.frameCount > c.waitFrame;
            case Coroutine.WaitKind.GameTime:
                // The small tolerance absorbs rounding in the summed times: with a target of 2.0,
                // a clock at 1.9999999995 already counts as due.
                return world.time >= c.waitUntil - 1e-9;
            case Coroutine.WaitKind.RealTime:
                return world.realtimeSinceStartup >= c.waitUntil - 1e-9;
            case Coroutine.WaitKind.Coroutine:
                // Catches targets ended by Stop or StopAll, which only set isDone and do not go
                // through ResumeWaitersOf.
                return c.waitFor is null || c.waitFor.isDone;
            case Coroutine.WaitKind.Until:
                try
                {
                    return c.waitPredicate is null || c.waitPredicate();
                }
                catch (Exception e)
                {
                    world.services.log.Log($"Exception in wait condition: {e}");
                    // A condition that throws would fail again on each pass, so its coroutine
                    // ends; returning false keeps RunDue from stepping it.
                    c.isDone = true;
                    return false;
                }

            default:
                return false;
        }
    }
}

/*
 * Checks that the current world is bound to a thread and that the scheduler in world.mainThread
 * runs tasks on that thread while frames are stepped. Each test creates its world on the thread
 * that is to own it; OnAnotherThread plays the foreign thread and joins it, so its writes are
 * visible to the asserts that follow.
 */
namespace Hexfill.Engine.Tests;

public class MainThreadTests
{
    [Fact]
    public void A_thread_without_a_world_is_told_so_instead_of_getting_another_threads_world()
    {
        var world = TestWorld.Create();
        Assert.Same(world, World.Current);

        var found = true;
        World? seen = null;
        Exception? asked = null;
        OnAnotherThread(() =>
        {
            found = World.TryGetCurrent(out seen);
            // Caught on the thread itself, since an exception escaping a raw thread would end the
            // whole test process.
            asked = Record.Exception(() => World.Current);
        });

        Assert.False(found);
        Assert.Null(seen);
        Assert.IsType<InvalidOperationException>(asked);
    }

    [Fact]
    public void Continuations_run_on_the_world_thread_in_the_next_frame_however_their_task_ended()
    {
        var world = TestWorld.Create();
        var ran = new List<(string what, int thread, long frame, bool current)>();
        void Note(string what) => ran.Add((what, Environment.CurrentManagedThreadId, world.frameCount, World.TryGetCurrent(out var w) && w == world));

        Task.CompletedTask.ContinueWith(_ => Note("finished already"), world.mainThread);
        var later = new TaskCompletionSource();
        later.Task.ContinueWith(_ => Note("finished elsewhere"), world.mainThread);
        OnAnotherThread(later.SetResult);
        // The join covers only the start of the delay. Its continuation is queued later from the
        // pool, so its frame is left open below.
        OnAnotherThread(() => Task.Delay(1).ContinueWith(_ => Note("queued elsewhere"), world.mainThread));
        Task.Factory.StartNew(() => Note("started here"), CancellationToken.None, TaskCreationOptions.None, world.mainThread);

        // Even the continuation of a finished task must not run inline; it waits for a step.
        Assert.Empty(ran);
        world.Frames(1);
        while (ran.Count < 4)
        {
            // The delayed one may still be on its way from the pool.
            Thread.Yield();
            world.Frames(1);
        }

        Assert.Equal(["finished already", "finished elsewhere", "started here"], ran.Take(3).Select(r => r.what));
        Assert.All(ran, r => Assert.Equal((Environment.CurrentManagedThreadId, true), (r.thread, r.current)));
        Assert.All(ran.Take(3), r => Assert.Equal(1, r.frame));
    }

    [Fact]
    public void Waiting_on_the_world_thread_for_its_own_queued_work_runs_it_there_instead_of_hanging()
    {
        int? ranOn = null;
        var worldThread = new Thread(() =>
        {
            var world = TestWorld.Create();
            // Result blocks the one thread that could step this world, so the scheduler has to run
            // the task inline or the wait deadlocks.
            ranOn = Task.Factory.StartNew(() => Environment.CurrentManagedThreadId, CancellationToken.None, TaskCreationOptions.None, world.mainThread).Result;
        })
        { IsBackground = true };
        worldThread.Start();

        // With the time limit and a background thread, a deadlock fails this assert and cannot
        // keep the process alive.
        Assert.True(worldThread.Join(TimeSpan.FromSeconds(10)), "the wait hung");
        Assert.Equal(worldThread.ManagedThreadId, ranOn);
    }

    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}

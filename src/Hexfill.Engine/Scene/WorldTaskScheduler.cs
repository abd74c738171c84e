namespace Hexfill.Engine;

/// <summary>
/// Runs tasks on the world's own thread, at the start of its next frame (with the other posted calls).
/// Work that finishes elsewhere continues here: <c>task.ContinueWith(t =&gt; ..., world.mainThread)</c>.
/// A task queued from the world's thread also waits for the next frame, so the order never depends on
/// whether the work had already finished.
/// </summary>
public sealed class WorldTaskScheduler : TaskScheduler
{
    private readonly World world;

    internal WorldTaskScheduler(World world) => this.world = world;

    public override int MaximumConcurrencyLevel => 1;

    protected override void QueueTask(Task task) => world.Post(() => TryExecuteTask(task));

    // Only the world's own thread runs a task in place (a wait there would otherwise never end).
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        world.isCurrentThread && TryExecuteTask(task);

    protected override IEnumerable<Task>? GetScheduledTasks() => null;
}

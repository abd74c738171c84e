using System.Collections;

namespace Hexfill.Engine;

/// <summary>A running coroutine. Yield null to wait a frame, or one of the wait instructions.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double waitUntil;
    internal long waitFrame;
    internal Coroutine? waitFor;
    internal Func<bool>? waitPredicate;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal Behaviour? owner { get; }

    public bool isDone { get; internal set; }

    /// <summary>Stops the coroutine where it is; it is never resumed.</summary>
    public void Stop() => isDone = true;

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Coroutine,
        Until,
    }
}

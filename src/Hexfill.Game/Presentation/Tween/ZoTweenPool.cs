using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// Finished tweens kept for reuse, per world and per kind, so animations that run over and over (a
/// cell's clear) create no new objects once the first ones are done. Only tweens marked with
/// <see cref="ZoTweenSetters.Recycle{T}"/> come back here: whoever marks one keeps no reference to it
/// past its end. A returned tween is handed out again two frames later at the earliest, when the
/// world has let go of it everywhere (its update list, its end-of-frame calls).
/// </summary>
internal static class ZoTweenPool
{
    // Weakly keyed: a world that is gone takes its pooled tweens with it.
    private static readonly ConditionalWeakTable<World, Pools> ByWorld = new();

    public static T? Take<T>(World world)
        where T : ZoTweenerCore
    {
        if (!ByWorld.TryGetValue(world, out var pools) || !pools.byKind.TryGetValue(typeof(T), out var queue)
            || queue.Count == 0 || queue.Peek().frame + 1 >= world.frameCount)
        {
            return null;
        }

        var tween = (T)queue.Dequeue().tween;
        tween.ResetForReuse();
        return tween;
    }

    public static void Return(ZoTweenerCore tween, World world)
    {
        var pools = ByWorld.GetValue(world, static _ => new Pools());
        var kind = tween.GetType();
        if (!pools.byKind.TryGetValue(kind, out var queue))
        {
            queue = new Queue<(ZoTweenerCore, long)>();
            pools.byKind.Add(kind, queue);
        }

        queue.Enqueue((tween, world.frameCount));
    }

    private sealed class Pools
    {
        public readonly Dictionary<Type, Queue<(ZoTweenerCore tween, long frame)>> byKind = [];
    }
}

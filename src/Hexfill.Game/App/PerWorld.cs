using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.App;

/// <summary>
/// One instance of T per world, made on first use: the storage behind class-wide events, so that worlds
/// running side by side (tests) never hear each other.
/// </summary>
public static class PerWorld<T>
    where T : class, new()
{
    private static readonly ConditionalWeakTable<World, T> Table = [];

    public static T Current => Of(World.Current);

    public static T Of(World world) => Table.GetValue(world, static _ => new T());
}

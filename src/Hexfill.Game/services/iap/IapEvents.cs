/*
 * Gives each world its own set of purchase listeners, created the first time Current or Of asks
 * for it.
 */
using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.Services.Iap;

/// <summary>The listeners of the purchase manager's class-wide events, one set per world.</summary>
internal sealed class IapEvents
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, IapEvents> PerWorld = [];

    public Action<ProductInfo?>? purchaseSuccessful;
    public Action<string>? purchaseFailed;
    public Action<bool>? restoreCompleted;
    public Action<bool>? iapInitialize;

    /// <summary>
    /// Throws when no world is current.
    /// </summary>
    public static IapEvents Current =>
        PerWorld.GetValue(World.Current ?? throw new InvalidOperationException("No world."), static _ => new IapEvents());

    public static IapEvents Of(World world) => PerWorld.GetValue(world, static _ => new IapEvents());
}

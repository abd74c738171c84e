using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.Player;

/// <summary>The listeners of the session event, one set per world, so worlds side by side never hear each other.</summary>
internal sealed class SessionEvents
{
    private static readonly ConditionalWeakTable<World, SessionEvents> PerWorld = [];

    public Action<SessionInfo>? sessionUpdated;

    public static SessionEvents Current =>
        PerWorld.GetValue(World.Current ?? throw new InvalidOperationException("No world."), static _ => new SessionEvents());
}

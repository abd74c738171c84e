using Hexfill.Game.App;

namespace Hexfill.Game.Player;

/// <summary>The listeners of the session event, one set per world, so worlds side by side never hear each other.</summary>
internal sealed class SessionEvents
{
    public Action<SessionInfo>? sessionUpdated;

    public static SessionEvents Current => PerWorld<SessionEvents>.Current;
}

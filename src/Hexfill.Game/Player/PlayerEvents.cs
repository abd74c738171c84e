using Hexfill.Game.App;

namespace Hexfill.Game.Player;

/// <summary>
/// The listeners of the profile's and the gems' class-wide events, one set per world, so that worlds
/// running side by side (tests) never hear each other.
/// </summary>
internal sealed class PlayerEvents
{
    public Action<bool>? soundStatusChanged;
    public Action<bool>? musicStatusChanged;
    public Action<bool>? vibrationStatusChanged;
    public Action<bool>? notificationStatusChanged;
    public Action<bool>? reduceMotionChanged;
    public Action<int>? currencyUpdated;

    public static PlayerEvents Current => PerWorld<PlayerEvents>.Current;
}

using Hexfill.Game.App;

namespace Hexfill.Game.Board;

/// <summary>The listeners of the round's class-wide events, one set per world.</summary>
internal sealed class GamePlayUIEvents
{
    public Action<GameMode>? gameStarted;
    public Action? shapePlaced;
    public Action? shapeTurned;
    public Action<GameMode>? gameOver;
    public Action<GameMode, bool>? gamePaused;

    public static GamePlayUIEvents Current => PerWorld<GamePlayUIEvents>.Current;
}

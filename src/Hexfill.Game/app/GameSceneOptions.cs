using Hexfill.Game.Board;

namespace Hexfill.Game.App;

/// <summary>How the scene starts.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Start a round of this mode at once instead of waiting on the home screen.</summary>
    public GameMode? startMode { get; init; }
}

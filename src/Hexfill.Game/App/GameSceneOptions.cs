using Hexfill.Game.Board;

namespace Hexfill.Game.App;

/// <summary>How the scene starts.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Start a round of this mode at once instead of waiting on the home screen.</summary>
    public GameMode? startMode { get; init; }

    /// <summary>Replay the recorded round of this id at once, at <see cref="replaySpeed"/> times the round's pace.</summary>
    public long? replayRound { get; init; }

    public float replaySpeed { get; init; } = 1f;

    /// <summary>The replay is watched from the statistics inside the running game: going home ends it.</summary>
    public bool watching { get; init; }
}

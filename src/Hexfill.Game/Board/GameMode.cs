namespace Hexfill.Game.Board;

/// <summary>
/// The game modes. The names are part of stored keys ("bestScore_Classic", "gameProgress_Timed") and the
/// numbers are stored too, so neither may change. <see cref="All"/> only keys totals over every mode.
/// </summary>
public enum GameMode
{
    Tutorial = 0,
    Classic = 1,
    Timed = 2,
    Blast = 3,
    Advance = 4,
    All = 5,
}

namespace Hexfill.Game.Board;

/// <summary>Why a round is ending. The numbers are handed to the rescue and game-over screens.</summary>
public enum GameOverReason
{
    GRID_FILLED = 0,
    TIME_OVER = 1,
    BOMB_BLAST = 2,
}

namespace Hexfill.Game.Board;

/// <summary>A part of a board's scene that a new round clears away: its cells, or the pieces in its slots.</summary>
public interface IRoundPart
{
    void ResetGame();
}

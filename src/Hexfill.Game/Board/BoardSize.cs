namespace Hexfill.Game.Board;

/// <summary>Board side N = 2 × value + 3. The numbers are stored in settings and saved rounds; keep them.</summary>
public enum BoardSize
{
    BoardSize_3X3 = 0,
    BoardSize_5X5 = 1,
    BoardSize_7X7 = 2,
    BoardSize_9X9 = 3,
    BoardSize_11X11 = 4,
    BoardSize_13X13 = 5,
}

namespace Hexfill.Game.Pieces;

/// <summary>One bomb of a saved round: its cell and the moves it has left.</summary>
public sealed class BombInfo(int rowId, int columnId, int remainCounter)
{
    public int rowId = rowId;
    public int columnId = columnId;
    public int remainCounter = remainCounter;
}

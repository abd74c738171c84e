namespace Hexfill.Game.Pieces;

/// <summary>A saved round of one mode. The field order is the order of the keys in the stored text.</summary>
public sealed class ProgressData
{
    public string[] gridData = [];
    public ShapeInfo[] currentShapesInfo = [];
    public BombInfo[] allBombInfo = [];
    public int score;
    public int totalLinesCompleted;
    public bool rescueDone;
    public int remainingTimer;
    public int totalShapesPlaced;
    public int totalShapesPlacedSinceLastBomb;
    public int totalShapesPlacedCurrentGame;
}

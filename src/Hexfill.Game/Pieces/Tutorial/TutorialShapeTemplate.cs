namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// A tutorial piece as authored: the piece's layout, its colour tag and the orientation its copies start
/// in. The script turns some templates before it copies them.
/// </summary>
public sealed class TutorialShapeTemplate
{
    public BlockShapeTemplate blockShape = new();
    public string blockSpriteTag = "b1";
    public float orientation;

    public string name => blockShape.name;
}

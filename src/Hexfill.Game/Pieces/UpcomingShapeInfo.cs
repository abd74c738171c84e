namespace Hexfill.Game.Pieces;

/// <summary>A queued piece: template name, sprite tag, starting orientation and catalogue.</summary>
public sealed class UpcomingShapeInfo(string shapeName, string spriteTag, int shapeRotation, bool isAdvancesShape)
{
    public string shapeName = shapeName;
    public string spriteTag = spriteTag;
    public int shapeRotation = shapeRotation;
    public bool isAdvancesShape = isAdvancesShape;
}

namespace Hexfill.Game.Pieces;

/// <summary>One slot of a saved round: the piece's catalogue, name and orientation (an empty slot has no name).</summary>
public sealed class ShapeInfo(bool isAdvanceShape, string? shapeName, float shapeRotation)
{
    public bool isAdvanceShape = isAdvanceShape;
    public string shapeName = shapeName ?? "";
    public float shapeRotation = shapeRotation;
}

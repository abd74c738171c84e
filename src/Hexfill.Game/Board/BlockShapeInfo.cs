using Hexfill.Game.Pieces;

namespace Hexfill.Game.Board;

/// <summary>One entry of a piece catalogue: the piece template, the sprite tag of its cells and its weight.</summary>
public sealed class BlockShapeInfo
{
    public BlockShapeTemplate blockShape = new();
    public string blockSpriteTag = "";
    public int spawnProbability;
}

namespace Hexfill.Game.Pieces;

/// <summary>The starting orientations the supply may give a piece. Stored in the catalogues; keep the numbers.</summary>
public enum PossibleRotations
{
    AllSides = 0,
    FrontSides = 1,
    NoRotation = 2,
}

/*
 * Holds the plain values that set one mode's rules and cell geometry, with initial values for
 * fields that nothing assigns.
 */
namespace Hexfill.Game.Board;

/// <summary>The rules and cell geometry of one mode, read from the gameplay settings.</summary>
public sealed class GameModeSettings
{
    public bool modeEnabled = true;
    public BoardSize boardSize = BoardSize.BoardSize_3X3;
    public float blockHeight;
    public float blockWidth;
    public float blockOverlapAmount;
    public float blockSize;
    public float blockSpace;
    public bool standardShapeAllowed = true;
    public bool advancedShapeAllowed;
    public bool allowRotation;
    public bool alwaysKeepFilled;
    public float shapeInactiveSize = 0.5f;
    public float shapeDragPositionOffset = 1f;
    public bool allowRescueGame = true;
    public bool saveProgress = true;

    /// <summary>
    /// The clone is shallow: changed numbers and flags stay in the copy, but a field of a reference
    /// type added here would be shared.
    /// </summary>
    public GameModeSettings Copy() => (GameModeSettings)MemberwiseClone();
}

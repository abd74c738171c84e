/*
 * Plain data that GamePlayUI reads through its Settings property; the initial values here apply
 * when the asset cannot be loaded, because a default instance is then used.
 */
namespace Hexfill.Game.Board;

/// <summary>The gameplay settings asset "GamePlaySettings": the piece catalogues, one record per mode and the scoring.</summary>
public sealed class GamePlaySettings
{
    public BlockShapeInfo[] standardBlockShapesInfo = [];
    public BlockShapeInfo[] advancedBlockShapesInfo = [];
    public GameModeSettings tutorialModeSettings = new();
    public GameModeSettings classicModeSettings = new();
    public GameModeSettings timeModeSettings = new();
    public GameModeSettings blastModeSettings = new();
    public GameModeSettings advancedModeSettings = new();
    /// <summary>
    /// Seconds a Timed round starts with when there is no saved progress; a resumed round takes its
    /// stored remaining time instead.
    /// </summary>
    public int initialTime = 60;
    public int addSecondsOnLineBreak = 10;
    public int blastModeCounter = 9;
    public int addBombAfterMoves = 7;
    public bool rewardOnGameOver = true;
    public bool giveFixedReward;
    public int fixedRewardAmount;
    public float rewardPerLineCompleted = 1f;
    public int blockScore = 20;
    public int singleLineBreakScore = 100;
    public int multiLineScoreMultiplier = 50;
}

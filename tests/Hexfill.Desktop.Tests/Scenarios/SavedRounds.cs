using Hexfill.Game.Pieces;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>Saved rounds, written as the game writes them, for scenarios that start near the end of a round.</summary>
public static class SavedRounds
{
    /// <summary>
    /// A Timed round on an empty board with a few seconds left: resumed, it runs out by itself soon after.
    /// A full countdown would take a minute.
    /// </summary>
    public static string TimedRunningOut(int score, bool rescueDone, int secondsLeft = 3) => ProgressDataJson.Write(new ProgressData
    {
        currentShapesInfo = [new ShapeInfo(false, "Shape-1", 0f), new ShapeInfo(false, "Shape-2", 0f), new ShapeInfo(false, "Shape-3", 0f)],
        score = score,
        totalLinesCompleted = 1,
        rescueDone = rescueDone,
        remainingTimer = secondsLeft,
        totalShapesPlaced = 9,
        totalShapesPlacedSinceLastBomb = 9,
        totalShapesPlacedCurrentGame = 9,
    });

    /// <summary>A Blast round on an empty board with three bombs counting down from 1, 3 and 6 (red, amber and white counters).</summary>
    public static string BlastWithThreeBombs() => ProgressDataJson.Write(new ProgressData
    {
        currentShapesInfo = [new ShapeInfo(false, "Shape-1", 0f), new ShapeInfo(false, "Shape-2", 0f), new ShapeInfo(false, "Shape-3", 0f)],
        allBombInfo = [new BombInfo(1, 2, 1), new BombInfo(4, 4, 3), new BombInfo(6, 1, 6)],
        score = 80,
        totalShapesPlaced = 12,
        totalShapesPlacedSinceLastBomb = 2,
        totalShapesPlacedCurrentGame = 12,
    });
}

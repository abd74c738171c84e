/*
 * Reads the current world's timing afresh on each access. Both unscaledTime and
 * realtimeSinceStartup return the same clock, cast to float, while timeScale is the one value that
 * can be set from here.
 */
namespace Hexfill.Engine;

/// <summary>The current world's clocks.</summary>
public static class Time
{
    private static World W => World.Current;

    public static float time => (float)W.time;
    public static float unscaledTime => (float)W.realtimeSinceStartup;
    public static float realtimeSinceStartup => (float)W.realtimeSinceStartup;
    public static float deltaTime => W.deltaTime;
    public static float unscaledDeltaTime => W.unscaledDeltaTime;
    public static long frameCount => W.frameCount;

    public static float timeScale
    {
        get => W.timeScale;
        set => W.timeScale = value;
    }
}

namespace Hexfill.Engine;

/// <summary>The fitted interface area in pixels, and its safe area.</summary>
public static class Screen
{
    private static World W => World.Current;

    public static int width => W.camera.pixelWidth;

    public static int height => W.camera.pixelHeight;

    public static Rect safeArea => W.camera.safeArea;
}

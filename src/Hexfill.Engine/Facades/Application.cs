namespace Hexfill.Engine;

/// <summary>The app host: quit, frame rate, version, identifier, URLs and the local calendar.</summary>
public static class Application
{
    private static World W => World.Current;

    public static void Quit() => W.services.app.Quit();

    public static int targetFrameRate
    {
        get => W.services.app.TargetFrameRate;
        set => W.services.app.TargetFrameRate = value;
    }

    public static string version => W.services.device.AppVersion;

    public static string identifier => W.services.device.PackageId;

    /// <summary>Where the player's data and the log are kept, to tell the player; empty where there is none.</summary>
    public static string dataFolder => W.services.device.DataFolder;

    public static bool OpenURL(string url) => W.services.urlOpener.OpenUrl(url);

    public static bool isQuitting => W.isQuitting;

    /// <summary>The wall clock's local time now.</summary>
    public static DateTime Now => W.services.clock.Now;

    /// <summary>The wall clock's UTC time now.</summary>
    public static DateTime UtcNow => W.services.clock.UtcNow;
}

using System.Text.Json;
using Hexfill.Desktop.Tests.Storage;
using SkiaSharp;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// The test card run twice on one data folder: a cold start, then a warm one that leaves a screenshot
/// and a scene dump. Shared by the tests that read them, and run only when one of them does.
/// </summary>
public sealed class TestCardRun : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Lazy<(GameProcess.Result cold, GameProcess.Result warm)> runs;

    public TestCardRun()
    {
        runs = new(() =>
        {
            // A window of a fixed size: a first window would be fitted to the screen the tests run on.
            var data = temp.File("data");
            var cold = GameProcess.Run(["--test-card", "--data-dir", data, "--window", "540x960", "--quit-after-frames", "5"]);
            var warm = GameProcess.Run(["--test-card", "--data-dir", data, "--window", "540x960", "--quit-after-frames", "30", "--screenshot", ScreenshotFile, "--automation", temp.File("automation")]);
            return (cold, warm);
        });
    }

    public string ScreenshotFile => temp.File("card.png");

    public GameProcess.Result Cold => runs.Value.cold;

    public GameProcess.Result Warm => runs.Value.warm;

    public SKBitmap Screenshot()
    {
        _ = runs.Value;
        return SKBitmap.Decode(ScreenshotFile) ?? throw new InvalidDataException("the screenshot is not a PNG");
    }

    public JsonElement Scene()
    {
        _ = runs.Value;
        return JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.File("automation"), "scene.json"))).RootElement;
    }

    public void Dispose() => temp.Dispose();
}

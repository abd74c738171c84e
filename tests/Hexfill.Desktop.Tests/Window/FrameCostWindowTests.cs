using System.Text.Json;
using System.Text.RegularExpressions;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Storage;
using SkiaSharp;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>What a frame costs in the real window: draw batches, frames left out while nothing moves, the start-up line.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class FrameCostWindowTests
{
    [GeneratedRegex(@"Exit after (\d+) frames \((\d+) of them drawn")]
    private static partial Regex ExitLine();

    // A round in each of its busiest still pictures: Timed with its opening tip over the board, Blast with
    // three bombs whose sprites and counters lie in turn over the cells.
    [DisplayTheory]
    [InlineData("classic", null, null)]
    [InlineData("timed", null, "Canvas/TopLayer/TipView/TipContent/TxtTip")]
    [InlineData("blast", "gameProgress_Blast", null)]
    public void A_round_draws_in_a_handful_of_batches_and_its_last_frame_is_on_the_screenshot(string mode, string? savedKey, string? shown)
    {
        using var s = new ScenarioGame().WithPrefs(("tutorialShown", 1), ("consentVerified", 1), ("consentAllowed", 1), ("AppRated", 1));
        if (savedKey is not null)
        {
            s.WithPrefs((savedKey, SavedRounds.BlastWithThreeBombs()));
        }

        var shot = Path.Combine(s.Folder, "round.png");
        var auto = Path.Combine(s.Folder, "auto");
        var run = GameProcess.Run(["--mode", mode, "--seed", "5", "--window", "540x960", "--data-dir", s.DataDir, "--automation", auto, "--screenshot", shot, "--quit-after-frames", "150"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"first frame after \d+ ms", run.Output);
        var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(auto, "scene.json"))).RootElement;
        var paths = scene.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()).ToList();
        if (shown is not null)
        {
            Assert.Contains(shown, paths);
        }

        if (savedKey is not null)
        {
            Assert.Equal(3, paths.Count(p => p!.EndsWith("/Bomb", StringComparison.Ordinal)));
        }

        Assert.InRange(scene.GetProperty("batches").GetInt32(), 1, 8);

        // The pieces have long settled, so the frames before the last were left out; the last one is
        // drawn for the picture all the same: the coloured pieces must be on it.
        using var bitmap = SKBitmap.Decode(shot);
        var bright = 0;
        for (var y = 0; y < bitmap.Height; y += 2)
        {
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var p = bitmap.GetPixel(x, y);
                bright += Math.Max(p.Red, Math.Max(p.Green, p.Blue)) > 150 ? 1 : 0;
            }
        }

        Assert.True(bright > bitmap.Width * bitmap.Height / 4 / 200, $"only {bright} bright pixels: the last frame was not drawn");
    }

    [DisplayFact]
    public void The_home_screen_at_rest_is_not_drawn_again_every_frame()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--window", "540x960", "--data-dir", temp.File("data"), "--quit-after-frames", "240"]);

        Assert.Equal(0, run.ExitCode);
        var exit = ExitLine().Match(run.Output);
        Assert.True(exit.Success, run.Output);
        var frames = int.Parse(exit.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var drawn = int.Parse(exit.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(240, frames);

        // The opening lasts about a second; after it only the once-a-second refresh is drawn.
        Assert.InRange(drawn, 2, frames / 2);
    }
}

using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Automation;

/// <summary>How much of the window the renderer's triangles cover, overdraw counted, as the scene dump reports it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CoverageWindowTests
{
    [DisplayFact]
    public void The_home_screen_and_a_round_cover_little_more_than_the_window_once()
    {
        // Each screen's flat background is the clear colour, not a quad over the whole window.
        Assert.InRange(Coverage([]), 0.3, 1.3);
        Assert.InRange(Coverage(["--mode", "classic"]), 0.3, 1.2);
    }

    [DisplayFact]
    public void A_dialog_over_a_round_covers_at_most_two_and_a_half_windows()
    {
        // The dim is one quad, cut around the dialog's opaque plate, and what the plate hides is not drawn.
        using var temp = new TempFolder();
        var dump = Path.Combine(temp.File("auto"), "scene.json");
        using var game = GameProcess.Start(["--mode", "classic", "--window", "540x960", "--data-dir", temp.File("data"), "--automation", temp.File("auto"), "--quit-after-frames", "3000"]);
        JsonElement Scene() => JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        bool Paused() => Scene().GetProperty("nodes").EnumerateArray().Any(n => n.GetProperty("path").GetString() == "Canvas/Screens/PauseGame/Panel/Plate");

        Assert.True(game.WaitFor(() => Scene().TryGetProperty("coverage", out _), TimeSpan.FromSeconds(20)), "no scene dump appeared:\n" + game.Output);
        var window = "";
        Assert.True(game.WaitFor(() => (window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0]).Length > 0, TimeSpan.FromSeconds(10)), "the window was not found");
        GameProcess.Tool("xdotool", "windowraise", window);

        // The pointer in a corner where nothing reacts to it (without a window manager the keys go where it is);
        // the key is pressed again until the round has come in far enough to pause.
        GameProcess.Tool("xdotool", "mousemove", "--window", window, "530", "120");
        Assert.True(
            game.WaitFor(
                () =>
                {
                    GameProcess.Tool("xdotool", "key", "--window", window, "p");
                    return game.WaitFor(Paused, TimeSpan.FromSeconds(1));
                },
                TimeSpan.FromSeconds(15)),
            "the pause dialog did not open:\n" + game.Output);

        // Once the dialog has come in, the scene and its coverage hold still.
        Assert.True(ScenarioGame.AtRest(game, dump, TimeSpan.FromSeconds(10)), "the pause dialog did not come to rest:\n" + game.Output);
        Assert.InRange(Scene().GetProperty("coverage").GetDouble(), 1.0, 2.5);
    }

    private static double Coverage(string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run([.. args, "--window", "540x960", "--data-dir", temp.File("data"), "--automation", temp.File("auto"), "--quit-after-frames", "120"]);

        Assert.Equal(0, run.ExitCode);
        return JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.File("auto"), "scene.json"))).RootElement.GetProperty("coverage").GetDouble();
    }
}

/// <summary>The area a triangle fan covers inside its clip, which the coverage adds up.</summary>
public sealed class ClippedAreaTests
{
    [Theory]
    [InlineData(new float[] { 10, 10, 30, 10, 30, 20, 10, 20 }, 200f)] // inside the clip
    [InlineData(new float[] { -10, 10, 30, 10, 30, 20, -10, 20 }, 300f)] // a quarter left of it
    [InlineData(new float[] { 50, 50, 150, 50, 150, 150, 50, 150 }, 2500f)] // over the lower-right corner
    [InlineData(new float[] { 200, 200, 300, 200, 300, 300 }, 0f)] // wholly outside
    [InlineData(new float[] { 50, -20, 120, 50, 50, 120, -20, 50 }, 9800f - (4 * 400f))] // a diamond with its four tips cut off
    public void A_polygon_counts_only_where_it_is_inside_the_clip(float[] corners, float area)
    {
        var polygon = new Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture[corners.Length / 2];
        for (var i = 0; i < polygon.Length; i++)
        {
            polygon[i].Position = new Microsoft.Xna.Framework.Vector3(corners[2 * i], corners[(2 * i) + 1], 0);
        }

        Assert.Equal(area, Hexfill.Desktop.Rendering.WindowMath.ClippedArea(polygon, new Microsoft.Xna.Framework.Rectangle(0, 0, 100, 100)), 2);
    }
}

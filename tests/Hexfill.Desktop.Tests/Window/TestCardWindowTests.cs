/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, console
 * text, screenshot pixels and JSON scene dump. Three tests read one shared fixture, whose cold and
 * warm runs start lazily on first use, so tests that never touch it do not trigger them. The other
 * tests start a game of their own with different options. Rectangles from the scene dump are used
 * directly as screenshot pixel coordinates, which ties the pixel checks to the window sizes passed
 * on the command line.
 */
using System.Text.Json;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.TestCard;
using Hexfill.Engine;
using SkiaSharp;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>The real program in a real window: what it draws, what it reports, how it exits.</summary>
[Collection(WindowCollection.Name)]
public sealed class TestCardWindowTests(TestCardRun card) : IClassFixture<TestCardRun>
{
    /// <summary>
    /// Scales channels from 0..1 to the 0..255 range of screenshot pixels, without rounding: 0.5
    /// becomes 127.5.
    /// </summary>
    private static (float r, float g, float b) Rgb(Color c) => (c.r * 255f, c.g * 255f, c.b * 255f);

    /// <summary>
    /// Straight-line distance in RGB, ignoring alpha: 0 for equal colours, about 441 between black
    /// and white. Being off by 2 in all three channels gives about 3.5, which still passes a limit
    /// of 4.
    /// </summary>
    private static double Distance(SKColor p, Color c)
    {
        var (r, g, b) = Rgb(c);
        return Math.Sqrt(Math.Pow(p.Red - r, 2) + Math.Pow(p.Green - g, 2) + Math.Pow(p.Blue - b, 2));
    }

    /// <summary>The palette colour whose hue the pixel has: shading changes brightness, not direction in colour space.</summary>
    private static int NearestPiece(SKColor p)
    {
        var best = -1;
        var bestCos = double.MinValue;
        for (var i = 0; i < TestCardBuilder.PieceColors.Length; i++)
        {
            var (r, g, b) = Rgb(TestCardBuilder.PieceColors[i]);
            // The cosine of the angle between the two colours: pixel (100, 50, 0) against colour
            // (200, 100, 0) gives 1, although it is half as bright. The 1e-9 keeps a black pixel
            // from dividing zero by zero; it scores 0 against every colour.
            var cos = ((p.Red * r) + (p.Green * g) + (p.Blue * b)) / (Math.Sqrt((p.Red * p.Red) + (p.Green * p.Green) + (p.Blue * p.Blue)) * Math.Sqrt((r * r) + (g * g) + (b * b)) + 1e-9);
            // Strictly greater, so a tie keeps the lower index, and a black pixel comes out as
            // piece 0.
            if (cos > bestCos)
            {
                bestCos = cos;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Single makes a missing path fail the test, and a duplicated one too.
    /// </summary>
    private static JsonElement Node(JsonElement scene, string path) =>
        scene.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == path);

    /// <summary>
    /// The rect is x, y, width, height; the midpoint is truncated to a whole pixel.
    /// </summary>
    private static (int x, int y) Centre(JsonElement node)
    {
        var r = node.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return ((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    [DisplayFact]
    public void The_card_draws_its_colours_where_they_belong()
    {
        Assert.Equal(0, card.Warm.ExitCode);
        using var shot = card.Screenshot();
        // The fixed sample points below hold only for this size, the one the fixture asks for.
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The night-blue background at both edges, away from everything else.
        Assert.True(Distance(shot.GetPixel(8, 480), TestCardBuilder.Background) < 4, $"background at the left edge is {shot.GetPixel(8, 480)}");
        Assert.True(Distance(shot.GetPixel(532, 300), TestCardBuilder.Background) < 4, $"background at the right edge is {shot.GetPixel(532, 300)}");

        // The six hexagons, left to right, in the six piece colours (lit and shaded, so compared by hue).
        var scene = card.Scene();
        for (var i = 0; i < 6; i++)
        {
            // Node names count from 1 and the palette from 0, so Piece1 must show colour 0.
            var (x, y) = Centre(Node(scene, $"TestCard/Piece{i + 1}"));
            var pixel = shot.GetPixel(x, y);
            Assert.True(NearestPiece(pixel) == i, $"piece {i + 1} at ({x}, {y}) is {pixel}");
            // Hue alone is not enough: a black pixel would pass as the first piece.
            Assert.True(pixel.Red + pixel.Green + pixel.Blue > 200, $"piece {i + 1} is too dark: {pixel}");
        }

        // The 9-slice panel: its fill right of the first line; a corner that stays round; a straight top
        // edge close to the corner, which a stretched (unsliced) panel would cut away.
        var panel = Node(scene, "TestCard/Panel").GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        var fill = shot.GetPixel(panel[0] + panel[2] - 30, panel[1] + 40);
        Assert.True(Distance(fill, TestCardBuilder.PanelColor) < 16, $"panel fill is {fill}");
        Assert.True(Distance(shot.GetPixel(panel[0] + 1, panel[1] + 1), TestCardBuilder.Background) < 6, "the panel's corner is not round");
        Assert.True(Distance(shot.GetPixel(panel[0] + 22, panel[1] + 4), TestCardBuilder.Background) > 12, "the panel's top edge is cut near the corner");

        // The title is drawn: white glyph pixels inside its rectangle.
        var title = Node(scene, "TestCard/Title").GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        // Counts nearly white pixels. The lower bound proves that text was drawn, and the upper
        // one, half the rectangle's area, rejects a solid white block.
        var white = 0;
        for (var y = title[1]; y < title[1] + title[3]; y++)
        {
            for (var x = title[0]; x < title[0] + title[2]; x++)
            {
                var p = shot.GetPixel(x, y);
                white += p.Red > 230 && p.Green > 230 && p.Blue > 230 ? 1 : 0;
            }
        }

        Assert.InRange(white, 600, title[2] * title[3] / 2);
    }

    [DisplayFact]
    public void The_automation_folder_gets_a_scene_dump_of_the_cards_objects()
    {
        Assert.Equal(0, card.Warm.ExitCode);
        var scene = card.Scene();

        // The warm run quits after 30 frames, so the dump has to come from its end, with some
        // frames of leeway.
        Assert.InRange(scene.GetProperty("frame").GetInt64(), 30, 40);
        Assert.Equal(540, scene.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(960, scene.GetProperty("window").GetProperty("height").GetInt32());
        Assert.Equal("Hexfill test card", Node(scene, "TestCard/Title").GetProperty("text").GetString());
        Assert.Equal("panel", Node(scene, "TestCard/Panel").GetProperty("sprite").GetString());
        Assert.True(Node(scene, "TestCard/Button").GetProperty("interactable").GetBoolean());
        Assert.Contains("Button", Node(scene, "TestCard/Button").GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(0.4, Node(scene, "TestCard/Faded").GetProperty("alpha").GetDouble(), 3);
        // Matches by path prefix, so a child node under a cell would be counted as well.
        Assert.Equal(10, scene.GetProperty("nodes").EnumerateArray().Count(n => n.GetProperty("path").GetString()!.StartsWith("TestCard/ClipViewport/Strip/Cell", StringComparison.Ordinal)));
    }

    [DisplayFact]
    public void A_warm_start_reads_the_art_from_the_cache()
    {
        Assert.Equal(0, card.Cold.ExitCode);
        // These phrases come from the game's log, which reaches the console because the runs are
        // verbose. The cold run has to come first on the empty data folder, as it fills the cache
        // that the warm one reads.
        Assert.Contains("rasterised", card.Cold.Output, StringComparison.Ordinal);
        Assert.Contains("read from the cache", card.Warm.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("rasterised", card.Warm.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_window_wider_than_the_interface_shows_side_bars()
    {
        using var temp = new TempFolder();
        var file = temp.File("wide.png");
        var run = GameProcess.Run(["--test-card", "--data-dir", temp.File("data"), "--window", "900x960", "--screenshot", file, "--quit-after-frames", "3"]);

        Assert.Equal(0, run.ExitCode);
        using var shot = SKBitmap.Decode(file);
        Assert.Equal((900, 960), (shot.Width, shot.Height));
        // At 960 high the 9:16 interface is 540 wide, so a 900 wide window leaves (900 - 540) / 2
        // = 180 on each side. The interface spans x=180 to 720, and 175 and 725 lie just outside
        // it.
        foreach (var x in new[] { 5, 175, 725, 895 })
        {
            Assert.True(Distance(shot.GetPixel(x, 480), TestCardBuilder.SideBars) < 3, $"side bar at x={x} is {shot.GetPixel(x, 480)}");
        }

        // The same two background points as in the 540 wide card, 8 and 532, moved right by 180.
        Assert.True(Distance(shot.GetPixel(188, 480), TestCardBuilder.Background) < 4, "the interface does not start at x=180");
        Assert.True(Distance(shot.GetPixel(712, 300), TestCardBuilder.Background) < 4, "the interface does not end at x=720");
    }

    /// <summary>
    /// Needs no display, since the option is expected to be refused before a window opens.
    /// Comparing the whole error text also proves that nothing else was printed there.
    /// </summary>
    [Fact]
    public void A_bad_option_exits_with_code_2_and_one_line_naming_it()
    {
        var run = GameProcess.Run(["--window", "huge"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("hexfill: --window: expected WIDTHxHEIGHT such as 540x960, got 'huge'", run.Error.Trim());
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_1()
    {
        // A null value leaves the variable out of the game's environment, so this holds on a
        // machine that has a display too.
        var run = GameProcess.Run(["--test-card", "--quit-after-frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Error, StringComparison.Ordinal);
    }
}

using System.Numerics;
using Hexfill.Desktop.Host;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

public class ScreenFitTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly 9:16
    [InlineData(900, 960, 180, 0, 540, 960)] // wider: side bars of 180 pixels
    [InlineData(1280, 960, 370, 0, 540, 960)] // exactly 4:3 keeps the portrait layout
    [InlineData(1920, 1080, 0, 0, 1920, 1080)] // past 4:3: the landscape layout takes the whole window
    [InlineData(1281, 960, 0, 0, 1281, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than 9:16: bars above and below
    [InlineData(400, 960, 0, 124, 400, 711)]
    [InlineData(300, 900, 0, 183, 300, 533)]
    [InlineData(161, 960, 0, 337, 161, 286)]
    public void The_interface_is_the_whole_window_past_four_thirds_and_else_the_largest_nine_sixteenths_area_in_its_middle(int w, int h, int x, int y, int width, int height)
    {
        var fit = ScreenFit.For(w, h);

        Assert.Equal((x, y, width, height), (fit.X, fit.Y, fit.Width, fit.Height));
        Assert.Equal((w, h), (fit.WindowWidth, fit.WindowHeight));
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f)] // 1.78
    [InlineData(1536, 2048, 1f)] // 1.33
    [InlineData(2048, 1536, 1f)] // landscape, same rule
    [InlineData(1000, 1750, 0.5f)] // exactly 1.75
    [InlineData(1000, 1749, 1f)]
    public void The_match_factor_fits_the_height_below_a_ratio_of_1_75_and_blends_from_there(int w, int h, float match)
    {
        Assert.Equal(match, ScreenFit.MatchFor(w, h));
    }

    [Theory]
    [InlineData(900, 960)] // bars at the sides
    [InlineData(400, 960)] // bars above and below
    public void Window_pixels_and_screen_points_and_world_units_agree(int w, int h)
    {
        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new SystemClock(),
            random = new SeededRandom(1),
            log = new DesktopLog(),
            resources = new FileResourceLoader(Path.GetTempPath(), new DesktopLog()),
        });
        var fit = ScreenFit.For(w, h);
        world.camera.SetScreen(fit.Width, fit.Height);

        // The fitted area's lower-left corner is screen point (0, 0), its upper-right one the area's size.
        Assert.Equal(new Vector2(0, 0), fit.WindowToScreen(fit.X, fit.Y + fit.Height));
        Assert.Equal(new Vector2(fit.Width, fit.Height), fit.WindowToScreen(fit.X + fit.Width, fit.Y));

        // The world origin is the middle of the fitted area, and the camera shows 10 units top to bottom.
        var m = fit.WorldToWindow(world.camera);
        Assert.Equal(new Vector2(w / 2f, fit.Y + (fit.Height / 2f)), Vector2.Transform(Vector2.Zero, m));
        Assert.Equal(fit.Y, Vector2.Transform(new Vector2(0, 5), m).Y, 3);

        // A pointer in the window lands where the camera says that world point is.
        var screen = fit.WindowToScreen(w * 2 / 3, fit.Y + 200);
        var worldPoint = world.camera.ScreenToWorldPoint(screen);
        var back = Vector2.Transform(worldPoint, m);
        Assert.Equal(w * 2 / 3, back.X, 3);
        Assert.Equal(fit.Y + 200, back.Y, 3);
    }
}

using System.Numerics;
using Hexfill.Desktop.Host;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

public class ScreenFitTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)] // exactly 9:16
    [InlineData(900, 960, 180, 540)] // wider: side bars of 180 pixels
    [InlineData(1920, 1080, 656, 608)] // landscape monitor
    [InlineData(540, 1200, 0, 540)] // taller than 9:16: the whole window
    [InlineData(161, 960, 0, 161)]
    public void The_portrait_interface_takes_the_full_height_and_at_most_nine_sixteenths_of_it_in_width(int w, int h, int x, int width)
    {
        var fit = ScreenFit.For(w, h);

        Assert.Equal((x, 0, width, h), (fit.X, fit.Y, fit.Width, fit.Height));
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

    [Fact]
    public void Window_pixels_and_screen_points_and_world_units_agree()
    {
        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new SystemClock(),
            random = new SeededRandom(1),
            log = new DesktopLog(),
            resources = new FileResourceLoader(Path.GetTempPath(), new DesktopLog()),
        });
        var fit = ScreenFit.For(900, 960);
        world.camera.SetScreen(fit.Width, fit.Height);

        // The fitted area's lower-left corner is screen point (0, 0); its top edge is the window's top.
        Assert.Equal(new Vector2(0, 0), fit.WindowToScreen(180, 960));
        Assert.Equal(new Vector2(540, 960), fit.WindowToScreen(720, 0));

        // The world origin is the middle of the fitted area, and the camera shows 10 units top to bottom.
        var m = fit.WorldToWindow(world.camera);
        Assert.Equal(new Vector2(450, 480), Vector2.Transform(Vector2.Zero, m));
        Assert.Equal(new Vector2(450, 0), Vector2.Transform(new Vector2(0, 5), m));

        // A pointer in the window lands where the camera says that world point is.
        var screen = fit.WindowToScreen(600, 300);
        var worldPoint = world.camera.ScreenToWorldPoint(screen);
        var back = Vector2.Transform(worldPoint, m);
        Assert.Equal(600f, back.X, 3);
        Assert.Equal(300f, back.Y, 3);
    }
}

using System.Numerics;

namespace Hexfill.Engine.Tests;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)] // the same shape at half the pixels
    [InlineData(1536, 2048, 1f, 1440, 1920)] // fit the height: the width follows
    [InlineData(1536, 2048, 0f, 1080, 1440)] // fit the width: the height follows
    [InlineData(1536, 2048, 0.5f, 1247.077f, 1662.769f)] // the log-space blend of the two
    [InlineData(1080, 2400, 0.5f, 965.981f, 2146.625f)]
    public void Canvas_size_follows_screen_and_match(int width, int height, float match, float canvasWidth, float canvasHeight)
    {
        var world = TestWorld.Create();
        world.camera.SetScreen(width, height);
        var canvas = world.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = match;

        var size = canvas.transform.size;
        Assert.Equal(canvasWidth, size.X, 1);
        Assert.Equal(canvasHeight, size.Y, 1);
        Assert.Equal(height / canvasHeight, scaler.scaleFactor, 3);

        // Whatever the scale, the canvas covers the camera's view: 10 units high, screen-shaped.
        var bounds = canvas.transform.GetWorldBounds();
        Assert.Equal(10f, bounds.height, 3);
        Assert.Equal(10f * width / height, bounds.width, 3);
        Assert.Equal(Vector2.Zero, bounds.center);
    }

    [Fact]
    public void A_screen_change_refits_the_canvas()
    {
        var world = TestWorld.Create();
        var canvas = world.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = 1f;

        world.camera.SetScreen(2048, 1536);

        Assert.Equal(1536f / 1920f, scaler.scaleFactor, 4);
        Assert.Equal(new Vector2(2560, 1920), canvas.transform.size);
    }
}

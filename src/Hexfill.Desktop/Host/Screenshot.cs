using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Hexfill.Desktop.Host;

/// <summary>Writes a frame as a PNG: the back buffer just drawn, or a frame drawn again off screen.</summary>
public static class Screenshot
{
    /// <summary>The back buffer as drawn this frame, before it is shown.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string file)
    {
        var pp = device.PresentationParameters;
        var pixels = new byte[pp.BackBufferWidth * pp.BackBufferHeight * 4];
        device.GetBackBufferData(pixels);
        Write(pixels, pp.BackBufferWidth, pp.BackBufferHeight, file);
    }

    /// <summary>Draws once more into a texture (when the back buffer is gone, as after the window closed).</summary>
    public static void SaveRedrawn(GraphicsDevice device, int width, int height, Action draw, string file)
    {
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        draw();
        device.SetRenderTarget(null);
        var pixels = new byte[width * height * 4];
        target.GetData(pixels);
        Write(pixels, width, height, file);
    }

    private static void Write(byte[] pixels, int width, int height, string file)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        pixels.CopyTo(bitmap.GetPixelSpan());
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file + ".tmp");
        data.SaveTo(stream);
        stream.Close();
        File.Move(file + ".tmp", file, overwrite: true);
    }
}

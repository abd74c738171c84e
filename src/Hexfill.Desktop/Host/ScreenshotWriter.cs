using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Writes the screenshot asked for on the command line, once, as a PNG: the back buffer just drawn, or a
/// frame drawn again off screen. A file that cannot be written is logged and kept as the run's problem.
/// </summary>
internal sealed class ScreenshotWriter
{
    private readonly string? file;
    private readonly ILog log;

    /// <param name="file">Where the picture goes; null when none was asked for.</param>
    public ScreenshotWriter(string? file, ILog log)
    {
        this.file = file;
        this.log = log;
    }

    /// <summary>A picture was asked for and has not been taken yet.</summary>
    public bool Wanted => file is not null && !Taken;

    public bool Taken { get; private set; }

    /// <summary>Why the screenshot asked for could not be written, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The back buffer as drawn this frame, before it is shown.</summary>
    public void TakeBackBuffer(GraphicsDevice device, long frame) => Take(frame, file =>
    {
        var pp = device.PresentationParameters;
        var pixels = new byte[pp.BackBufferWidth * pp.BackBufferHeight * 4];
        device.GetBackBufferData(pixels);
        Write(pixels, pp.BackBufferWidth, pp.BackBufferHeight, file);
    });

    /// <summary>Draws once more into a texture (when the back buffer is gone, as after the window closed).</summary>
    public void TakeRedrawn(GraphicsDevice device, int width, int height, Action draw, long frame) => Take(frame, file =>
    {
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        draw();
        device.SetRenderTarget(null);
        var pixels = new byte[width * height * 4];
        target.GetData(pixels);
        Write(pixels, width, height, file);
    });

    private void Take(long frame, Action<string> save)
    {
        if (file is null)
        {
            return;
        }

        Taken = true;
        try
        {
            save(file);
            log.Log($"Screenshot of frame {frame} saved to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem = $"--screenshot: {file} could not be written ({e.Message.ReplaceLineEndings(" ").Trim()})";
            log.Log($"Screenshot could not be saved to {file}: {e.Message}");
        }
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

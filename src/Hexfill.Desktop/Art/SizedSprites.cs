using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Art;

/// <summary>
/// Draws single sprites of the art folder at a pixel size of their own, with the same drawer as the
/// atlas: the renderer asks for the sprites it draws large and steady at the size they are drawn at, so
/// they lie on the window texel for pixel and need no filter.
/// </summary>
public sealed class SizedSprites(string artFolder, SpriteCatalog catalog, ILog log)
{
    /// <summary>
    /// Whether a sprite is worth a copy at its size: the board's background and its cells, which fill most
    /// of a round's frame, every frame a piece is dragged. The rest is small, or seldom drawn again (the home
    /// screen draws nothing at rest), and a copy of it would only cost memory.
    /// </summary>
    public static bool Wants(string name) =>
        name == "ui/board_bg" || name.StartsWith("cells/", StringComparison.Ordinal);

    /// <summary>
    /// The sprite filling <paramref name="width"/> by <paramref name="height"/> pixels, premultiplied RGBA row
    /// by row from the top; null when the sprite is unknown or cannot be drawn (said in the log). Safe on any thread.
    /// </summary>
    public byte[]? Rasterise(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || catalog.Get(name) is not { } sprite)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(artFolder, name + ".svg"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Art file {name}.svg is unreadable and is drawn from the atlas: {e.Message}");
            return null;
        }

        using var bitmap = SvgAtlasBuilder.RasteriseOne(new SvgAtlasBuilder.ArtFile(name, bytes, sprite), width, height, log);
        return bitmap?.GetPixelSpan().ToArray();
    }
}

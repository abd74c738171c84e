using System.Runtime.InteropServices;
using Hexfill.Desktop.Art;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Hexfill.Desktop.Rendering;

/// <summary>The art atlas on the GPU: one texture and the region of each sprite by name.</summary>
public sealed class SpriteAtlas : IDisposable
{
    // Sprites meant to be stretched into flat areas are authored small; larger ones are not looked at.
    private const int MaxFlatPixels = 64 * 64;

    private readonly IReadOnlyDictionary<string, AtlasRegion> regions;
    private readonly Dictionary<string, XnaColor> flat = new(StringComparer.Ordinal);
    private readonly IReadOnlySet<string> opaqueCentres;
    private readonly IReadOnlyDictionary<string, System.Numerics.Vector2[]> outlines;

    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
    {
        Texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        Texture.SetData(image.Pixels);
        regions = image.Regions;
        Scale = image.Scale;
        Selection = image.Selection;
        White = regions[AtlasImage.WhiteRegion];
        opaqueCentres = image.OpaqueCentres;
        outlines = image.Outlines;
        FindFlat(image);
    }

    public Texture2D Texture { get; }

    /// <summary>Atlas pixels per authored pixel.</summary>
    public float Scale { get; }

    /// <summary>The sprites it was packed from.</summary>
    public AtlasSelection Selection { get; }

    /// <summary>A plain white block for solid colours.</summary>
    public AtlasRegion White { get; }

    public bool TryGet(string name, out AtlasRegion region) => regions.TryGetValue(name, out region);

    /// <summary>
    /// Whether a sprite is one colour all over (its every pixel the same, premultiplied): however it is
    /// stretched or sliced it draws as one flat quad of that colour.
    /// </summary>
    public bool TryGetFlat(string name, out XnaColor color) => flat.TryGetValue(name, out color);

    /// <summary>Whether a 9-slice sprite's centre is opaque all over, so that drawn opaque it hides what lies under it.</summary>
    public bool HasOpaqueCentre(string name) => opaqueCentres.Contains(name);

    /// <summary>
    /// The convex outline around what a sprite shows, in fractions of its region from the lower-left, when
    /// drawing that polygon instead of the rectangle leaves out a worthwhile share of transparent pixels.
    /// </summary>
    public bool TryGetOutline(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out System.Numerics.Vector2[]? outline) =>
        outlines.TryGetValue(name, out outline);

    private void FindFlat(AtlasImage image)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
        foreach (var (name, r) in image.Regions)
        {
            if (r.Width <= 0 || r.Height <= 0 || r.Width * r.Height > MaxFlatPixels)
            {
                continue;
            }

            var first = pixels[(r.Y * image.Width) + r.X];
            var same = true;
            for (var y = r.Y; same && y < r.Y + r.Height; y++)
            {
                same = !pixels.Slice((y * image.Width) + r.X, r.Width).ContainsAnyExcept(first);
            }

            if (same)
            {
                var at = ((r.Y * image.Width) + r.X) * 4;
                flat[name] = new XnaColor(image.Pixels[at], image.Pixels[at + 1], image.Pixels[at + 2], image.Pixels[at + 3]);
            }
        }
    }

    public void Dispose() => Texture.Dispose();
}

using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// GPU copies of the outside pictures raw images show, decoded once each. The few the game has (a news
/// image) stay; past a handful the cache is emptied and refilled by what is still drawn.
/// </summary>
public sealed class RawTextureCache(GraphicsDevice device) : IDisposable
{
    private const int Limit = 16;
    private readonly Dictionary<Engine.Texture2D, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture for a picture, or null when its bytes do not decode.</summary>
    public Texture2D? Get(Engine.Texture2D picture)
    {
        if (textures.TryGetValue(picture, out var tex))
        {
            return tex;
        }

        if (textures.Count >= Limit)
        {
            Dispose();
        }

        tex = Decode(picture);
        textures[picture] = tex;
        return tex;
    }

    private const int MaxSide = 4096;

    private Texture2D? Decode(Engine.Texture2D picture)
    {
        // A small file may declare a huge picture: refuse anything larger than a texture should be.
        var bounds = SKBitmap.DecodeBounds(picture.encoded);
        if (bounds.Width <= 0 || bounds.Height <= 0 || bounds.Width > MaxSide || bounds.Height > MaxSide)
        {
            return null;
        }

        using var bitmap = SKBitmap.Decode(picture.encoded, new SKImageInfo(bounds.Width, bounds.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (bitmap is null)
        {
            return null;
        }

        var tex = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        tex.SetData(bitmap.GetPixelSpan().ToArray());
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            t?.Dispose();
        }

        textures.Clear();
    }
}

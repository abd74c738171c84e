using Hexfill.Desktop.Art;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Rendering;

/// <summary>The art atlas on the GPU: one texture and the region of each sprite by name.</summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly IReadOnlyDictionary<string, AtlasRegion> regions;

    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
    {
        Texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        Texture.SetData(image.Pixels);
        regions = image.Regions;
        Scale = image.Scale;
        White = regions[AtlasImage.WhiteRegion];
    }

    public Texture2D Texture { get; }

    /// <summary>Atlas pixels per authored pixel.</summary>
    public float Scale { get; }

    /// <summary>A plain white block for solid colours.</summary>
    public AtlasRegion White { get; }

    public bool TryGet(string name, out AtlasRegion region) => regions.TryGetValue(name, out region);

    public void Dispose() => Texture.Dispose();
}

namespace Hexfill.Desktop.Art;

/// <summary>
/// The packed art: premultiplied RGBA pixels, row by row from the top, and the region of every sprite.
/// </summary>
public sealed class AtlasImage(int width, int height, byte[] pixels, Dictionary<string, AtlasRegion> regions, float scale, bool fromCache)
{
    /// <summary>The region of a plain white block, used to draw solid colours without a sprite.</summary>
    public const string WhiteRegion = "<white>";

    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;
    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; } = regions;

    /// <summary>Atlas pixels per authored pixel the art was rasterised at.</summary>
    public float Scale { get; } = scale;

    /// <summary>True when the atlas was read from the disk cache instead of rasterised.</summary>
    public bool FromCache { get; } = fromCache;

    /// <summary>
    /// The 9-slice sprites whose centre is opaque all over (with a pixel around it, for filtering): drawn
    /// opaque, their centre hides whatever lies under it.
    /// </summary>
    public IReadOnlySet<string> OpaqueCentres { get; init; } = new HashSet<string>();

    /// <summary>The sprites the atlas was packed from.</summary>
    public AtlasSelection Selection { get; init; } = AtlasSelection.All;

    /// <summary>The convex outline around what each sprite shows, where drawing it beats the rectangle (see <see cref="SpriteOutline"/>).</summary>
    public IReadOnlyDictionary<string, System.Numerics.Vector2[]> Outlines { get; init; } = new Dictionary<string, System.Numerics.Vector2[]>();
}

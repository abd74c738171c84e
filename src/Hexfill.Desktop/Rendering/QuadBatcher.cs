using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in window pixels for a whole frame, cut into batches: a new
/// batch only when the texture, the clip rectangle or the sampling changes, or a batch reaches the 16-bit
/// index limit; at the end of the frame a batch joins an earlier one of the same texture and clip, and a
/// sampling it can share, when nothing drawn between them overlaps it (see <see cref="BatchMerger"/>). Colours are premultiplied.
/// It is also the glyph sink of the font library, so text joins the same stream. The frame is kept, so the
/// next one can tell whether it would draw anything different.
/// <para>
/// Each shape is drawn with the cheapest filter that gives its exact pixels (see <see cref="SamplingOf"/>):
/// point sampling where every pixel centre falls on a texel centre (a sprite at its own size on whole
/// pixels, upright text) or where the texels around it are all one colour; bilinear filtering only where
/// the texture is scaled, turned or shifted by part of a pixel. Software drivers pay dearly for the filter.
/// Shapes that need no filter still share a filtered draw call when they are small (see
/// <see cref="SmallArea"/>), so a line of text with a few glyphs off whole pixels stays one call.
/// </para>
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    internal const int MaxBatchVertices = 8192;

    // Room a frame starts with (see Frame); 2048 vertices are 48 KB.
    internal const int StartVertices = 2048;
    internal const int StartIndices = 3072;

    private BasicEffect? effect;
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly BatchMerger merger = new();
    private Frame current = new();
    private Frame previous = new();
    private Texture2D? texture;
    private Rectangle scissor;
    private Sampling sampling;
    private float batchArea;
    private int batchVertexStart;
    private int batchIndexStart;
    private bool begun;

    public QuadBatcher(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>A batcher that builds frames but has no device to draw them on (for tests of what it builds).</summary>
    internal QuadBatcher() => GraphicsDevice = null!;

    /// <summary>The batches of the frame last ended, as they are drawn.</summary>
    internal ReadOnlySpan<Batch> Batches => previous.batches.AsSpan(0, previous.batchCount);

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Batches (one draw call each) of the frame last ended.</summary>
    public int BatchCount => previous.batchCount;

    /// <summary>
    /// Pixels the frame last ended covers with triangles, in window areas: every triangle counts where it
    /// lies inside its clip, so overdraw adds up (the clear and the backdrop are not counted).
    /// </summary>
    public double Coverage => previous.width > 0 && previous.height > 0 ? previous.coveredPixels / ((double)previous.width * previous.height) : 0;

    /// <summary>Whether the frame last ended differs from the one before it.</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>Maps glyph positions laid out by the font library to window pixels.</summary>
    public System.Numerics.Matrix3x2 TextTransform { get; set; } = System.Numerics.Matrix3x2.Identity;

    public Rectangle Clip => scissor;

    /// <summary>Starts a frame for a target of the given size in pixels, cleared to a colour; the clip is the whole target.</summary>
    public void Begin(int width, int height, Color clearColor)
    {
        current.Reset(width, height, clearColor);
        HasBackdrop = false;
        scissor = new Rectangle(0, 0, width, height);
        texture = null;
        batchVertexStart = 0;
        batchIndexStart = 0;
        begun = true;
    }

    /// <summary>Ends the frame and compares it with the last one; nothing reaches the device until <see cref="Submit"/>.</summary>
    public void End()
    {
        CloseBatch();
        begun = false;
        merger.Merge(current);
        Changed = !current.SameAs(previous);
        (previous, current) = (current, previous);
    }

    /// <summary>
    /// Drops everything drawn so far in the frame and makes an opaque colour its clear colour instead: a
    /// clear costs the device far less than a quad drawn over the whole target. What lies outside the
    /// current clip must then be drawn over again by the caller (see <see cref="HasBackdrop"/>).
    /// </summary>
    public void Backdrop(Color color)
    {
        var f = current;
        f.Reset(f.width, f.height, color);
        HasBackdrop = true;
        texture = null;
        batchVertexStart = 0;
        batchIndexStart = 0;
    }

    /// <summary>Whether the frame being built had its clear colour replaced by <see cref="Backdrop"/>.</summary>
    public bool HasBackdrop { get; private set; }

    /// <summary>Draws the frame last ended: the clear, then every batch.</summary>
    public void Submit()
    {
        var f = previous;
        var device = GraphicsDevice;
        var effect = this.effect ?? throw new InvalidOperationException("This batcher has no device to draw on.");
        device.Viewport = new Viewport(0, 0, f.width, f.height);
        device.Clear(ClearOptions.Target, f.clearColor, 0f, 0);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, f.width, f.height, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        for (var i = 0; i < f.batchCount; i++)
        {
            ref var b = ref f.batches[i];
            device.SamplerStates[0] = b.sampling == Sampling.Linear ? SamplerState.LinearClamp : SamplerState.PointClamp;
            device.ScissorRectangle = b.scissor;
            effect.Texture = b.texture;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, f.vertices, b.vertexStart, b.vertexCount, f.indices, b.indexStart, b.indexCount / 3);
        }
    }

    /// <summary>Clips what follows to a rectangle in target pixels (top-left origin).</summary>
    public void SetClip(Rectangle clip)
    {
        if (clip != scissor)
        {
            CloseBatch();
            scissor = clip;
        }
    }

    /// <summary>A convex quad with corners in order around its edge, drawn with the filter its texture mapping needs.</summary>
    public void AddQuad(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d) =>
        AddQuad(tex, a, b, c, d, SamplingOf(tex, a, b, c, d));

    /// <summary>
    /// A convex quad with corners in order around its edge, with the sampling the caller knows it needs:
    /// <see cref="Sampling.Point"/> for one that samples only texels of a single colour (a flat sprite with
    /// its padding), <see cref="Sampling.Linear"/> to have the filter whatever the mapping.
    /// </summary>
    public void AddQuad(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d, Sampling need)
    {
        Span<VertexPositionColorTexture> quad = [a, b, c, d];
        var area = WindowMath.ClippedArea(quad, scissor);
        var v = Use(tex, 4, 6, need, area);
        var f = current;
        var first = f.vertexCount;
        var firstIndex = f.indexCount;
        f.vertices[f.vertexCount++] = a;
        f.vertices[f.vertexCount++] = b;
        f.vertices[f.vertexCount++] = c;
        f.vertices[f.vertexCount++] = d;
        f.indices[f.indexCount++] = v;
        f.indices[f.indexCount++] = (short)(v + 1);
        f.indices[f.indexCount++] = (short)(v + 2);
        f.indices[f.indexCount++] = v;
        f.indices[f.indexCount++] = (short)(v + 2);
        f.indices[f.indexCount++] = (short)(v + 3);
        Record(first, 4, firstIndex, 6, area);
    }

    /// <summary>
    /// An upright rectangle of one colour (window pixels, top-left origin) from a part of a texture that is
    /// that colour all over. Room is kept beside it, so that a later opaque rectangle over part of it
    /// can cut it down to the pieces still seen (see <see cref="Occlude"/>).
    /// </summary>
    public void AddFlat(Texture2D tex, RectangleF rect, Vector2 uv, Color color)
    {
        // Every vertex samples the middle of a block of one colour: any filter gives that colour.
        var c = Clipped(rect, scissor);
        var v = Use(tex, FlatVertices, FlatIndices, Sampling.Point, Math.Max(0, c.Width) * Math.Max(0, c.Height));
        var f = current;
        var first = f.vertexCount;
        var firstIndex = f.indexCount;
        for (var i = 0; i < FlatVertices; i++)
        {
            f.vertices[first + i] = new VertexPositionColorTexture(Vector3.Zero, color, uv);
        }

        f.vertexCount += FlatVertices;
        f.indexCount += FlatIndices;
        f.indices.AsSpan(firstIndex, FlatIndices).Fill(v);
        Record(first, FlatVertices, firstIndex, FlatIndices, area: -1);
        ref var p = ref f.polygons[f.polygonCount - 1];
        p.batchFirst = v;
        p.rect = rect;
        p.clip = scissor;
        SetPiece(f, ref p, 0, rect);
        p.area = WindowMath.ClippedArea(f.vertices.AsSpan(first, 4), scissor);
        p.bounds = Clipped(rect, scissor);
        f.coveredPixels += p.area;
    }

    /// <summary>
    /// Hides what an opaque rectangle drawn next will cover (window pixels, its clip applied): the
    /// triangles drawn so far that lie wholly inside it are left out, and a flat rectangle it covers in
    /// part is cut down to the pieces around it. The frame looks the same; the device fills less.
    /// </summary>
    public void Occlude(RectangleF cover)
    {
        var f = current;
        if (cover.Width <= 0 || cover.Height <= 0)
        {
            return;
        }

        for (var i = 0; i < f.polygonCount; i++)
        {
            ref var p = ref f.polygons[i];
            if (p.area <= 0)
            {
                continue;
            }

            if (Inside(p.bounds, cover))
            {
                f.indices.AsSpan(p.indexStart, p.indexCount).Fill(f.indices[p.indexStart]);
                f.coveredPixels -= p.area;
                p.area = 0;
            }
            else if (p.flat && !p.cut && Overlaps(p.bounds, cover))
            {
                Cut(f, ref p, cover);
            }
        }
    }

    private const int FlatVertices = 16;
    private const int FlatIndices = 24;

    /// <summary>Records a shape just added; a flat rectangle (area -1) has its area and bounds set by the caller.</summary>
    private void Record(int vertexStart, int vertexCount, int indexStart, int indexCount, float area)
    {
        var flat = area < 0;
        var f = current;
        if (f.polygonCount == f.polygons.Length)
        {
            Array.Resize(ref f.polygons, f.polygons.Length * 2);
        }

        var bounds = RectangleF.Empty;
        if (flat)
        {
            area = 0;
        }
        else
        {
            var vertices = f.vertices.AsSpan(vertexStart, vertexCount);
            bounds = Clipped(Bounds(vertices), scissor);
            f.coveredPixels += area;
        }

        f.polygons[f.polygonCount++] = new Polygon { indexStart = indexStart, indexCount = indexCount, vertexStart = vertexStart, area = area, bounds = bounds, flat = flat };
    }

    /// <summary>Cuts a flat rectangle into the parts outside a cover: the bands above and below it, and the parts left and right of it between them.</summary>
    private static void Cut(Frame f, ref Polygon p, RectangleF cover)
    {
        var r = p.rect;
        var top = Math.Max(r.Top, Math.Min(r.Bottom, cover.Top));
        var bottom = Math.Min(r.Bottom, Math.Max(r.Top, cover.Bottom));
        var left = Math.Max(r.Left, Math.Min(r.Right, cover.Left));
        var right = Math.Min(r.Right, Math.Max(r.Left, cover.Right));
        var before = p.area;
        p.cut = true;
        p.area = 0;
        SetPiece(f, ref p, 0, RectangleF.FromLTRB(r.Left, r.Top, r.Right, top));
        SetPiece(f, ref p, 1, RectangleF.FromLTRB(r.Left, bottom, r.Right, r.Bottom));
        SetPiece(f, ref p, 2, RectangleF.FromLTRB(r.Left, top, left, bottom));
        SetPiece(f, ref p, 3, RectangleF.FromLTRB(right, top, r.Right, bottom));
        for (var k = 0; k < 4; k++)
        {
            p.area += WindowMath.ClippedArea(f.vertices.AsSpan(p.vertexStart + (4 * k), 4), p.clip);
        }

        f.coveredPixels += p.area - before;
    }

    /// <summary>Writes piece k of a flat rectangle (its corners and two triangles); an empty piece draws nothing.</summary>
    private static void SetPiece(Frame f, ref Polygon p, int k, RectangleF r)
    {
        var at = p.vertexStart + (4 * k);
        var empty = r.Width <= 0 || r.Height <= 0;
        if (empty)
        {
            r = RectangleF.Empty;
        }

        f.vertices[at].Position = new Vector3(r.Left, r.Top, 0);
        f.vertices[at + 1].Position = new Vector3(r.Right, r.Top, 0);
        f.vertices[at + 2].Position = new Vector3(r.Right, r.Bottom, 0);
        f.vertices[at + 3].Position = new Vector3(r.Left, r.Bottom, 0);
        var i = p.indexStart + (6 * k);
        var v = (short)(p.batchFirst + (4 * k));
        if (empty)
        {
            f.indices.AsSpan(i, 6).Fill(v);
            return;
        }

        f.indices[i] = v;
        f.indices[i + 1] = (short)(v + 1);
        f.indices[i + 2] = (short)(v + 2);
        f.indices[i + 3] = v;
        f.indices[i + 4] = (short)(v + 2);
        f.indices[i + 5] = (short)(v + 3);
    }

    private static RectangleF Bounds(ReadOnlySpan<VertexPositionColorTexture> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }

        return RectangleF.FromLTRB(x0, y0, x1, y1);
    }

    private static RectangleF Clipped(RectangleF r, Rectangle clip) =>
        RectangleF.FromLTRB(Math.Max(r.Left, clip.Left), Math.Max(r.Top, clip.Top), Math.Min(r.Right, clip.Right), Math.Min(r.Bottom, clip.Bottom));

    private static bool Inside(RectangleF r, RectangleF cover) =>
        r.Left >= cover.Left && r.Top >= cover.Top && r.Right <= cover.Right && r.Bottom <= cover.Bottom;

    private static bool Overlaps(RectangleF r, RectangleF cover) =>
        r.Left < cover.Right && cover.Left < r.Right && r.Top < cover.Bottom && cover.Top < r.Bottom;

    /// <summary>A convex polygon drawn as a fan around its first vertex.</summary>
    public void AddFan(Texture2D tex, ReadOnlySpan<VertexPositionColorTexture> fan)
    {
        if (fan.Length < 3)
        {
            return;
        }

        var area = WindowMath.ClippedArea(fan, scissor);
        var v = Use(tex, fan.Length, (fan.Length - 2) * 3, SamplingOf(tex, fan), area);
        var f = current;
        var first = f.vertexCount;
        var firstIndex = f.indexCount;
        fan.CopyTo(f.vertices.AsSpan(f.vertexCount));
        f.vertexCount += fan.Length;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            f.indices[f.indexCount++] = v;
            f.indices[f.indexCount++] = (short)(v + i);
            f.indices[f.indexCount++] = (short)(v + i + 1);
        }

        Record(first, fan.Length, firstIndex, f.indexCount - firstIndex, area);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var m = TextTransform;
        AddQuad(tex, Moved(topLeft, m), Moved(topRight, m), Moved(bottomRight, m), Moved(bottomLeft, m));
    }

    private static VertexPositionColorTexture Moved(in VertexPositionColorTexture v, in System.Numerics.Matrix3x2 m)
    {
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.Position.X, v.Position.Y), m);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    /// <summary>Makes room in the open batch (or opens one) and returns the batch-relative index of the first new vertex.</summary>
    private short Use(Texture2D tex, int addVertices, int addIndices, Sampling need, float area)
    {
        var f = current;
        if (!ReferenceEquals(tex, texture) || !Compatible(sampling, batchArea, need, area) || f.vertexCount - batchVertexStart + addVertices > MaxBatchVertices)
        {
            CloseBatch();
            texture = tex;
        }

        sampling = Join(sampling, need);
        batchArea += area;
        f.Reserve(addVertices, addIndices);
        return (short)(f.vertexCount - batchVertexStart);
    }

    private void CloseBatch()
    {
        var f = current;
        if (begun && texture is not null && f.indexCount > batchIndexStart)
        {
            f.AddBatch(new Batch(texture, scissor, batchVertexStart, f.vertexCount - batchVertexStart, batchIndexStart, f.indexCount - batchIndexStart, sampling));
        }

        sampling = Sampling.Point;
        batchArea = 0;
        batchVertexStart = f.vertexCount;
        batchIndexStart = f.indexCount;
    }

    public void Dispose()
    {
        effect?.Dispose();
        rasterizer.Dispose();
    }

    /// <summary>
    /// One shape of the frame: where its vertices and indices are, the pixels it covers and its bounds
    /// inside its clip, and for a flat rectangle the rectangle itself and whether it was cut.
    /// </summary>
    internal struct Polygon
    {
        public int vertexStart;
        public int indexStart;
        public int indexCount;
        public short batchFirst;
        public float area;
        public RectangleF bounds;
        public bool flat;
        public bool cut;
        public RectangleF rect;
        public Rectangle clip;
    }

    /// <summary>
    /// The texture filter a shape or a draw call needs: <see cref="Point"/> where point sampling gives the
    /// same pixels as the filter (texel for pixel, or one colour), <see cref="Linear"/> where only the filter
    /// gives them.
    /// </summary>
    public enum Sampling : byte
    {
        Point,
        Linear,
    }

    internal readonly record struct Batch(Texture2D texture, Rectangle scissor, int vertexStart, int vertexCount, int indexStart, int indexCount, Sampling sampling = Sampling.Point);

    /// <summary>
    /// Pixels of point-sampled shapes worth a draw call of their own: below this, shapes that need no filter
    /// go with filtered ones (the filter gives them the same pixels), and a filtered shape joins a call of
    /// such shapes, rather than the frame being cut into more calls.
    /// </summary>
    internal const float SmallArea = 4096;

    /// <summary>
    /// Whether two sets of shapes (their sampling and the pixels they cover) share one draw call: the same
    /// sampling, or a point-sampled set small enough to be filtered with the other.
    /// </summary>
    internal static bool Compatible(Sampling a, float areaA, Sampling b, float areaB) =>
        a == b || (a == Sampling.Point ? areaA : areaB) < SmallArea;

    /// <summary>The sampling a draw call of shapes of both takes: filtered when either needs it.</summary>
    internal static Sampling Join(Sampling a, Sampling b) => a == Sampling.Linear || b == Sampling.Linear ? Sampling.Linear : Sampling.Point;

    // How far (in texels) a pixel centre may lie from a texel centre and still count as on it: the
    // filter's weights are a few bits finer than a 255th, so the neighbour's share rounds to nothing.
    private const float TexelSlack = 1f / 512f;

    private static Sampling SamplingOf(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        Span<VertexPositionColorTexture> quad = [a, b, c, d];
        return SamplingOf(tex, quad);
    }

    /// <summary>
    /// Point sampling when the texture is laid on the shape texel for pixel, each axis on its own (mirrored
    /// or not) and whole texels from the pixel grid: every pixel centre then samples a texel centre, where
    /// the filter would give that texel alone. Anything else (scaled, turned, shifted by part of a pixel) needs
    /// the filter. The mapping is the same affine one over each triangle, so checking the corners suffices.
    /// </summary>
    internal static Sampling SamplingOf(Texture2D tex, ReadOnlySpan<VertexPositionColorTexture> shape) =>
        SamplingOf(tex.Width, tex.Height, shape);

    internal static Sampling SamplingOf(int textureWidth, int textureHeight, ReadOnlySpan<VertexPositionColorTexture> shape) =>
        OnTexels(shape, textureWidth, x: true) && OnTexels(shape, textureHeight, x: false) ? Sampling.Point : Sampling.Linear;

    private static bool OnTexels(ReadOnlySpan<VertexPositionColorTexture> shape, int size, bool x)
    {
        // Texel minus pixel stays the same along the shape (or texel plus pixel, mirrored) and is whole.
        var straight = true;
        var mirrored = true;
        var first = shape[0];
        var t0 = (x ? first.TextureCoordinate.X : first.TextureCoordinate.Y) * size;
        var p0 = x ? first.Position.X : first.Position.Y;
        for (var i = 1; i < shape.Length; i++)
        {
            var t = (x ? shape[i].TextureCoordinate.X : shape[i].TextureCoordinate.Y) * size;
            var p = x ? shape[i].Position.X : shape[i].Position.Y;
            straight &= MathF.Abs((t - p) - (t0 - p0)) <= TexelSlack;
            mirrored &= MathF.Abs((t + p) - (t0 + p0)) <= TexelSlack;
        }

        var k = straight ? t0 - p0 : t0 + p0;
        return (straight || mirrored) && MathF.Abs(k - MathF.Round(k)) <= TexelSlack;
    }

    /// <summary>
    /// One frame's triangles and batches; the arrays grow to the busiest frame seen and stay. They start
    /// below the size the runtime keeps in its large object heap: the art atlas has used up that heap's
    /// allowance by the time the window makes its renderer, and one more large array there would cost the
    /// start a full collection (3 to 4 ms on the window's thread) before its first frame. The home screen
    /// needs under a thousand vertices.
    /// </summary>
    internal sealed class Frame
    {
        public VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[StartVertices];
        public short[] indices = new short[StartIndices];
        public Batch[] batches = new Batch[32];
        public Polygon[] polygons = new Polygon[1024];
        public int polygonCount;
        public int vertexCount;
        public int indexCount;
        public int batchCount;
        public double coveredPixels;
        public int width;
        public int height;
        public Color clearColor;

        public void Reset(int w, int h, Color clear)
        {
            vertexCount = 0;
            indexCount = 0;
            batchCount = 0;
            polygonCount = 0;
            coveredPixels = 0;
            width = w;
            height = h;
            clearColor = clear;
        }

        public void Reserve(int addVertices, int addIndices)
        {
            if (vertexCount + addVertices > vertices.Length)
            {
                Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + addVertices));
            }

            if (indexCount + addIndices > indices.Length)
            {
                Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + addIndices));
            }
        }

        public void AddBatch(in Batch b)
        {
            if (batchCount == batches.Length)
            {
                Array.Resize(ref batches, batches.Length * 2);
            }

            batches[batchCount++] = b;
        }

        public bool SameAs(Frame other)
        {
            if (width != other.width || height != other.height || clearColor != other.clearColor
                || batchCount != other.batchCount || vertexCount != other.vertexCount || indexCount != other.indexCount)
            {
                return false;
            }

            for (var i = 0; i < batchCount; i++)
            {
                // Textures by identity: a swapped atlas or glyph page is a new object.
                ref var a = ref batches[i];
                ref var b = ref other.batches[i];
                if (!ReferenceEquals(a.texture, b.texture) || a.scissor != b.scissor || a.sampling != b.sampling || a.vertexCount != b.vertexCount || a.indexCount != b.indexCount)
                {
                    return false;
                }
            }

            return MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.vertices.AsSpan(0, vertexCount)))
                && indices.AsSpan(0, indexCount).SequenceEqual(other.indices.AsSpan(0, indexCount));
        }
    }
}

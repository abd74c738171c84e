using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in window pixels and draws them in as few calls as possible:
/// a new call only when the texture or the clip rectangle changes, or the buffer is full. Colours are
/// premultiplied. It is also the glyph sink of the font library, so text joins the same stream.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3 / 2;

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private readonly BasicEffect effect;
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private Rectangle scissor;
    private bool begun;

    public QuadBatcher(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls submitted since <see cref="Begin"/>.</summary>
    public int BatchCount { get; private set; }

    /// <summary>Maps glyph positions laid out by the font library to window pixels.</summary>
    public System.Numerics.Matrix3x2 TextTransform { get; set; } = System.Numerics.Matrix3x2.Identity;

    /// <summary>Starts a frame for a target of the given size in pixels; the clip is the whole target.</summary>
    public void Begin(int width, int height)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        scissor = new Rectangle(0, 0, width, height);
        BatchCount = 0;
        vertexCount = 0;
        indexCount = 0;
        texture = null;
        begun = true;
    }

    public void End()
    {
        Flush();
        begun = false;
    }

    /// <summary>Clips what follows to a rectangle in target pixels (top-left origin).</summary>
    public void SetClip(Rectangle clip)
    {
        if (clip != scissor)
        {
            Flush();
            scissor = clip;
        }
    }

    public Rectangle Clip => scissor;

    private void Use(Texture2D tex, int addVertices, int addIndices)
    {
        if (!ReferenceEquals(tex, texture) || vertexCount + addVertices > MaxVertices || indexCount + addIndices > MaxIndices)
        {
            Flush();
            texture = tex;
        }
    }

    /// <summary>A convex quad with corners in order around its edge.</summary>
    public void AddQuad(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        Use(tex, 4, 6);
        var v = (short)vertexCount;
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        vertices[vertexCount++] = d;
        indices[indexCount++] = v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = v;
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)(v + 3);
    }

    /// <summary>A convex polygon drawn as a fan around its first vertex.</summary>
    public void AddFan(Texture2D tex, ReadOnlySpan<VertexPositionColorTexture> fan)
    {
        if (fan.Length < 3)
        {
            return;
        }

        Use(tex, fan.Length, (fan.Length - 2) * 3);
        var v = (short)vertexCount;
        fan.CopyTo(vertices.AsSpan(vertexCount));
        vertexCount += fan.Length;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            indices[indexCount++] = v;
            indices[indexCount++] = (short)(v + i);
            indices[indexCount++] = (short)(v + i + 1);
        }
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

    public void Flush()
    {
        if (!begun || indexCount == 0 || texture is null)
        {
            vertexCount = 0;
            indexCount = 0;
            return;
        }

        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.ScissorRectangle = scissor;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);

        BatchCount++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        rasterizer.Dispose();
    }
}

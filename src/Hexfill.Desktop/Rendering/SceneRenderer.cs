using System.Numerics;
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Text;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// Draws the scene in one pass in scene order (later siblings on top, roots by canvas order): images
/// (simple, 9-slice, bar and radial fills), sprite renderers, raw images and texts, with the group
/// alpha of every ancestor and the clip of every mask above. Nothing outside the fitted interface area
/// is drawn; the rest of the window shows the camera's background colour.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly QuadBatcher batcher;
    private readonly ExactSprites exact;
    private readonly RawTextureCache rawTextures;
    private readonly FontChain fonts;
    private readonly ILog log;
    private readonly List<GameObject> roots = [];
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[10];
    private readonly VertexPositionColorTexture[] outlineFan = new VertexPositionColorTexture[16];
    private readonly HashSet<string> missingSprites = new(StringComparer.Ordinal);
    private SpriteAtlas atlas;
    private Matrix4x4 worldToWindow;
    private XnaRectangle frameArea;

    /// <param name="sizedSprites">Draws the sprites shown large and steady at the size they are drawn at; none: all come from the atlas.</param>
    public SceneRenderer(GraphicsDevice device, SpriteAtlas atlas, FontChain fonts, ILog log, SizedSprites? sizedSprites = null)
    {
        batcher = new QuadBatcher(device);
        exact = new ExactSprites(sizedSprites is null ? null : sizedSprites.Rasterise, SizedSprites.Wants, (w, h, pixels) => Upload(device, w, h, pixels), log);
        rawTextures = new RawTextureCache(device);
        this.atlas = atlas;
        this.fonts = fonts;
        this.log = log;
    }

    /// <summary>Sprite batches (one draw call each) of the last frame built.</summary>
    public int BatchCount => batcher.BatchCount;

    /// <summary>Window areas the triangles of the last frame built cover, overdraw counted (see <see cref="QuadBatcher.Coverage"/>).</summary>
    public double Coverage => batcher.Coverage;

    /// <summary>Whether the last frame built differs from the one before it.</summary>
    public bool LastFrameChanged => batcher.Changed;

    public SpriteAtlas Atlas => atlas;

    /// <summary>Swaps in an atlas rasterised for a new window scale; the old one is disposed.</summary>
    public void ReplaceAtlas(SpriteAtlas next)
    {
        var old = atlas;
        atlas = next;
        exact.Clear();
        old.Dispose();
    }

    /// <summary>Draws the scene into the current target.</summary>
    public void Draw(World world, ScreenFit fit) => Draw(world, fit, onlyIfChanged: false);

    /// <summary>
    /// Builds the frame and draws it, or, with <paramref name="onlyIfChanged"/>, only when it differs from
    /// the last frame built. True when it was drawn.
    /// </summary>
    public bool Draw(World world, ScreenFit fit, bool onlyIfChanged)
    {
        worldToWindow = fit.WorldToWindow(world.camera);
        var area = new XnaRectangle(fit.X, fit.Y, fit.Width, fit.Height);
        frameArea = area;
        exact.NextFrame();
        batcher.Begin(fit.WindowWidth, fit.WindowHeight, Premultiplied(world.camera.backgroundColor, 1f));
        world.GetRootsInDrawOrder(roots);
        for (var i = 0; i < roots.Count; i++)
        {
            DrawNode(roots[i], 1f, area);
        }

        if (batcher.HasBackdrop)
        {
            DrawBars(area, fit.WindowWidth, fit.WindowHeight, Premultiplied(world.camera.backgroundColor, 1f));
        }

        batcher.End();
        exact.FrameBuilt();
        if (onlyIfChanged && !batcher.Changed)
        {
            return false;
        }

        batcher.Submit();
        return true;
    }

    /// <summary>The window outside the interface area in the camera's colour, once the backdrop took the clear.</summary>
    private void DrawBars(XnaRectangle area, int width, int height, XnaColor color)
    {
        batcher.SetClip(new XnaRectangle(0, 0, width, height));
        Bar(0, 0, area.Left, height, color);
        Bar(area.Right, 0, width - area.Right, height, color);
        Bar(area.Left, 0, area.Width, area.Top, color);
        Bar(area.Left, area.Bottom, area.Width, height - area.Bottom, color);
    }

    private void Bar(int x, int y, int width, int height, XnaColor color)
    {
        if (width > 0 && height > 0)
        {
            Quad(atlas.White, Matrix4x4.Identity, new Rect(x, y, width, height), 0, 0, 1, 1, color, QuadBatcher.Sampling.Point);
        }
    }

    /// <summary>
    /// Draws a quad of the art atlas with each filter into the back buffer and clears it again, so the
    /// device compiles its shaders (a software driver makes one per filter) and takes in the texture
    /// before the first real frame, while the window waits for the scene. The fonts are left alone: the
    /// scene is measuring text with them on another thread.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        batcher.Begin(width, height, XnaColor.Black);

        // Clipped apart, so they stay two draw calls.
        batcher.SetClip(new XnaRectangle(0, 0, 1, 1));
        Quad(atlas.White, Matrix4x4.Identity, new Rect(0, 0, 1, 1), 0, 0, 1, 1, XnaColor.White, QuadBatcher.Sampling.Point);
        batcher.SetClip(new XnaRectangle(1, 0, 1, 1));
        Quad(atlas.White, Matrix4x4.Identity, new Rect(1, 0, 1, 1), 0, 0, 1, 1, XnaColor.White, QuadBatcher.Sampling.Linear);
        batcher.End();
        batcher.Submit();
        batcher.GraphicsDevice.Clear(ClearOptions.Target, XnaColor.Black, 0f, 0);
    }

    /// <summary>Draws the last frame built once more, as it was.</summary>
    public void DrawLastAgain() => batcher.Submit();

    private void DrawNode(GameObject go, float alpha, XnaRectangle clip)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var count = go.componentCount;
        for (var i = 0; i < count; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case CanvasGroup { enabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D { enabled: true } m:
                    clip = XnaRectangle.Intersect(clip, PixelRect(WindowMath.Bounds(m.transform.rect, m.transform.localToWorldMatrix * worldToWindow)));
                    break;
            }
        }

        if (clip.Width <= 0 || clip.Height <= 0)
        {
            return;
        }

        if (alpha > 0f)
        {
            for (var i = 0; i < count; i++)
            {
                switch (go.GetComponentAt(i))
                {
                    case Image { isActiveAndEnabled: true } image:
                        batcher.SetClip(clip);
                        DrawImage(image, alpha);
                        break;
                    case Engine.Text { isActiveAndEnabled: true } text:
                        batcher.SetClip(clip);
                        DrawText(text, alpha);
                        break;
                    case RawImage { isActiveAndEnabled: true } raw:
                        batcher.SetClip(clip);
                        DrawRaw(raw, alpha);
                        break;
                    case SpriteRenderer { isActiveAndEnabled: true } sr:
                        batcher.SetClip(clip);
                        DrawSpriteRenderer(sr, alpha);
                        break;
                }
            }
        }

        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i).gameObject, alpha, clip);
        }
    }

    private static XnaRectangle PixelRect(Rect r)
    {
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        return new XnaRectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
    }

    private static XnaColor Premultiplied(Color c, float alpha)
    {
        var a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static bool Upright(in Matrix4x4 m) => MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f;

    private static System.Drawing.RectangleF WindowRect(Rect local, in Matrix4x4 m)
    {
        var b = WindowMath.Bounds(local, m);
        return System.Drawing.RectangleF.FromLTRB(b.xMin, b.yMin, b.xMax, b.yMax);
    }

    private System.Drawing.RectangleF Clipped(System.Drawing.RectangleF r)
    {
        var c = batcher.Clip;
        return System.Drawing.RectangleF.FromLTRB(MathF.Max(r.Left, c.Left), MathF.Max(r.Top, c.Top), MathF.Min(r.Right, c.Right), MathF.Min(r.Bottom, c.Bottom));
    }

    private static XnaColor Modulate(XnaColor a, XnaColor b) =>
        new((byte)((a.R * b.R) / 255), (byte)((a.G * b.G) / 255), (byte)((a.B * b.B) / 255), (byte)((a.A * b.A) / 255));

    /// <summary>
    /// Makes an opaque flat rectangle the frame's backdrop when it is upright and covers the whole
    /// interface area (the root clip): everything drawn before lies under it.
    /// </summary>
    private bool TryBackdrop(in Matrix4x4 m, Rect local, XnaColor color)
    {
        if (batcher.Clip != frameArea || !Upright(m))
        {
            return false;
        }

        var bounds = WindowMath.Bounds(local, m);
        if (bounds.xMin > frameArea.Left || bounds.yMin > frameArea.Top || bounds.xMax < frameArea.Right || bounds.yMax < frameArea.Bottom)
        {
            return false;
        }

        batcher.Backdrop(color);
        return true;
    }

    private bool Region(Sprite? sprite, out AtlasRegion region)
    {
        if (sprite is null)
        {
            region = atlas.White;
            return true;
        }

        if (atlas.TryGet(sprite.name, out region))
        {
            return true;
        }

        if (missingSprites.Add(sprite.name))
        {
            log.Log($"Renderer: no art for sprite \"{sprite.name}\"; it is not drawn");
        }

        return false;
    }

    // ---- images ----

    private void DrawImage(Image image, float alpha)
    {
        var color = Premultiplied(image.drawColor, alpha);
        if (color.A == 0 || !Region(image.sprite, out var region))
        {
            return;
        }

        var t = image.transform;
        var m = t.localToWorldMatrix * worldToWindow;
        var r = t.rect;
        var sprite = image.sprite;
        if (image.preserveAspect && sprite is not null && image.type != ImageType.Sliced && sprite.height > 0)
        {
            r = WindowMath.FitAspect(r, sprite.width / sprite.height, t.pivot);
        }

        // A sprite of one colour draws the same sliced or not: one quad. Opaque over the whole interface it
        // hides all drawn before and becomes the backdrop, cleared rather than drawn.
        if (image.type is ImageType.Simple or ImageType.Sliced && sprite is not null && atlas.TryGetFlat(sprite.name, out var texel))
        {
            color = Modulate(color, texel);
            if (color.A == 0 || (color.A == 255 && TryBackdrop(m, r, color)))
            {
                return;
            }

            if (!Upright(m))
            {
                // The region and its padding are all that colour, so any filter gives it.
                Quad(region, m, r, 0, 0, 1, 1, color, QuadBatcher.Sampling.Point);
                return;
            }

            var bounds = WindowRect(r, m);
            if (color.A == 255)
            {
                batcher.Occlude(Clipped(bounds));
            }

            var tex = atlas.Texture;
            batcher.AddFlat(tex, bounds, new XnaVector2((region.X + (region.Width / 2f)) / tex.Width, (region.Y + (region.Height / 2f)) / tex.Height), color);
            return;
        }

        switch (image.type)
        {
            case ImageType.Sliced when sprite is { hasBorder: true }:
                DrawSliced(image, sprite, region, r, m, color);
                break;
            case ImageType.Filled when image.fillMethod == FillMethod.Radial360:
                DrawRadial(image, region, r, m, color);
                break;
            case ImageType.Filled:
                DrawBar(image, region, r, m, color);
                break;
            default:
                Whole(image, sprite, region, m, r, color);
                break;
        }
    }

    /// <summary>
    /// A whole sprite over a rectangle: its outline where it has one, so its transparent corners cost
    /// nothing. Upright and holding still, it is drawn at whole pixels from its copy at that size, when it has one.
    /// </summary>
    private void Whole(object owner, Sprite? sprite, AtlasRegion region, in Matrix4x4 m, Rect r, XnaColor color)
    {
        var outline = sprite is not null && atlas.TryGetOutline(sprite.name, out var o) ? o : null;
        if (sprite is not null && Upright(m) && m.M11 > 0 && m.M22 < 0)
        {
            var b = WindowMath.Bounds(r, m);
            if (exact.TryPlace(owner, sprite.name, new System.Drawing.RectangleF(b.xMin, b.yMin, b.width, b.height), out var at, out var texel) && exact.Texture is { } tex)
            {
                batcher.AddFan(tex, ExactSprites.Shape(at, texel, tex.Width, tex.Height, outline, color, outlineFan));
                return;
            }
        }

        if (outline is null)
        {
            Quad(region, m, r, 0, 0, 1, 1, color);
            return;
        }

        for (var i = 0; i < outline.Length; i++)
        {
            outlineFan[i] = Vertex(region, m, r, outline[i].X, outline[i].Y, color);
        }

        batcher.AddFan(atlas.Texture, outlineFan.AsSpan(0, outline.Length));
    }

    private static XnaTexture Upload(GraphicsDevice device, int width, int height, byte[] pixels)
    {
        var texture = new XnaTexture(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    private void DrawSliced(Image image, Sprite sprite, AtlasRegion region, Rect r, in Matrix4x4 m, XnaColor color)
    {
        // Borders in the object's units: authored pixels at 100 per unit, times the image's multiplier.
        var unit = 100f / sprite.pixelsPerUnit * image.pixelsPerUnitMultiplier;
        float l = sprite.border.X * unit, b = sprite.border.Y * unit, rr = sprite.border.Z * unit, tp = sprite.border.W * unit;
        if (l + rr > r.width && l + rr > 0)
        {
            var k = r.width / (l + rr);
            l *= k;
            rr *= k;
        }

        if (b + tp > r.height && b + tp > 0)
        {
            var k = r.height / (b + tp);
            b *= k;
            tp *= k;
        }

        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b, r.yMax - tp, r.yMax];
        Span<float> us = [0, sprite.border.X / sprite.width, 1 - (sprite.border.Z / sprite.width), 1];
        Span<float> vs = [0, sprite.border.Y / sprite.height, 1 - (sprite.border.W / sprite.height), 1];
        for (var iy = 0; iy < 3; iy++)
        {
            if (ys[iy + 1] - ys[iy] <= 0)
            {
                continue;
            }

            for (var ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0)
                {
                    continue;
                }

                var part = Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                if (ix == 1 && iy == 1 && color.A == 255 && atlas.HasOpaqueCentre(sprite.name) && Upright(m))
                {
                    // Everything drawn before under the opaque centre is hidden by it.
                    batcher.Occlude(Clipped(WindowRect(part, m)));
                }

                Quad(region, m, part, us[ix], vs[iy], us[ix + 1], vs[iy + 1], color);
            }
        }
    }

    private void DrawBar(Image image, AtlasRegion region, Rect r, in Matrix4x4 m, XnaColor color)
    {
        var f = image.fillAmount;
        if (f <= 0f)
        {
            return;
        }

        var fromEnd = image.fillOrigin == 1;
        if (image.fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * f;
            var x0 = fromEnd ? r.xMax - w : r.xMin;
            var u0 = fromEnd ? 1 - f : 0;
            Quad(region, m, new Rect(x0, r.y, w, r.height), u0, 0, u0 + f, 1, color);
        }
        else
        {
            var h = r.height * f;
            var y0 = fromEnd ? r.yMax - h : r.yMin;
            var v0 = fromEnd ? 1 - f : 0;
            Quad(region, m, new Rect(r.x, y0, r.width, h), 0, v0, 1, v0 + f, color);
        }
    }

    private void DrawRadial(Image image, AtlasRegion region, Rect r, in Matrix4x4 m, XnaColor color)
    {
        var f = image.fillAmount;
        if (f <= 0f)
        {
            return;
        }

        if (f >= 1f)
        {
            Quad(region, m, r, 0, 0, 1, 1, color);
            return;
        }

        // The sweep runs in the rect's own square space, so a 45 degree ray meets a corner and the edges
        // between boundary points are the rect's edges.
        var start = (image.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = f * 360f * (image.fillClockwise ? -1f : 1f);
        var end = start + sweep;
        var n = 0;
        fan[n++] = Vertex(region, m, r, 0.5f, 0.5f, color);
        fan[n++] = Boundary(region, m, r, start, color);
        if (sweep > 0)
        {
            for (var corner = (MathF.Floor((start - 45f) / 90f) * 90f) + 135f; corner < end; corner += 90f)
            {
                if (corner > start)
                {
                    fan[n++] = Boundary(region, m, r, corner, color);
                }
            }
        }
        else
        {
            for (var corner = (MathF.Ceiling((start - 45f) / 90f) * 90f) - 45f; corner > end; corner -= 90f)
            {
                if (corner < start)
                {
                    fan[n++] = Boundary(region, m, r, corner, color);
                }
            }
        }

        fan[n++] = Boundary(region, m, r, end, color);
        batcher.AddFan(atlas.Texture, fan.AsSpan(0, n));
    }

    private VertexPositionColorTexture Boundary(AtlasRegion region, in Matrix4x4 m, Rect r, float degrees, XnaColor color)
    {
        var rad = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rad);
        var k = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return Vertex(region, m, r, 0.5f + (c / k * 0.5f), 0.5f + (s / k * 0.5f), color);
    }

    /// <summary>A point of the rect given as fractions of it (0..1 from the lower-left), with the matching place in the sprite.</summary>
    private VertexPositionColorTexture Vertex(AtlasRegion region, in Matrix4x4 m, Rect r, float fx, float fy, XnaColor color)
    {
        var p = Vector2.Transform(new Vector2(r.x + (fx * r.width), r.y + (fy * r.height)), m);
        var tex = atlas.Texture;
        var uv = new XnaVector2((region.X + (fx * region.Width)) / tex.Width, (region.Y + ((1 - fy) * region.Height)) / tex.Height);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, uv);
    }

    /// <summary>
    /// A local rectangle showing the part of a sprite between two fractions (from its lower-left), with the
    /// filter its mapping needs unless the caller knows better.
    /// </summary>
    private void Quad(AtlasRegion region, in Matrix4x4 m, Rect local, float fx0, float fy0, float fx1, float fy1, XnaColor color, QuadBatcher.Sampling? need = null)
    {
        var tex = atlas.Texture;
        float u0 = (region.X + (fx0 * region.Width)) / tex.Width, u1 = (region.X + (fx1 * region.Width)) / tex.Width;
        float vTop = (region.Y + ((1 - fy1) * region.Height)) / tex.Height, vBottom = (region.Y + ((1 - fy0) * region.Height)) / tex.Height;
        TexturedQuad(tex, m, local, u0, vTop, u1, vBottom, color, need);
    }

    private void TexturedQuad(XnaTexture tex, in Matrix4x4 m, Rect local, float u0, float vTop, float u1, float vBottom, XnaColor color, QuadBatcher.Sampling? need = null)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var va = new VertexPositionColorTexture(new XnaVector3(a.X, a.Y, 0), color, new XnaVector2(u0, vBottom));
        var vb = new VertexPositionColorTexture(new XnaVector3(b.X, b.Y, 0), color, new XnaVector2(u1, vBottom));
        var vc = new VertexPositionColorTexture(new XnaVector3(c.X, c.Y, 0), color, new XnaVector2(u1, vTop));
        var vd = new VertexPositionColorTexture(new XnaVector3(d.X, d.Y, 0), color, new XnaVector2(u0, vTop));
        if (need is { } known)
        {
            batcher.AddQuad(tex, va, vb, vc, vd, known);
        }
        else
        {
            batcher.AddQuad(tex, va, vb, vc, vd);
        }
    }

    // ---- the rest ----

    private void DrawSpriteRenderer(SpriteRenderer sr, float alpha)
    {
        var color = Premultiplied(sr.color, alpha);
        if (color.A == 0 || sr.sprite is null || !Region(sr.sprite, out var region))
        {
            return;
        }

        Whole(sr, sr.sprite, region, sr.transform.localToWorldMatrix * worldToWindow, WindowMath.SpriteRendererRect(sr), color);
    }

    private void DrawRaw(RawImage raw, float alpha)
    {
        var color = Premultiplied(raw.drawColor, alpha);
        if (color.A == 0 || raw.texture is null || rawTextures.Get(raw.texture) is not { } tex)
        {
            return;
        }

        var uv = raw.uvRect;
        TexturedQuad(tex, raw.transform.localToWorldMatrix * worldToWindow, raw.transform.rect, uv.xMin, 1 - uv.yMax, uv.xMax, 1 - uv.yMin, color);
    }

    private void DrawText(Engine.Text text, float alpha)
    {
        var color = Premultiplied(text.drawColor, alpha);
        if (color.A == 0 || text.text.Length == 0 || !fonts.HasFonts)
        {
            return;
        }

        var t = text.transform;
        var m = t.localToWorldMatrix * worldToWindow;

        // Glyphs are rasterised at the size they cover on screen, measured along the object's y axis.
        var unitPixels = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        var font = fonts.Get(text.resolvedFontSize * unitPixels, text.fontStyle == FontStyle.Bold, text.text);
        if (font is null || unitPixels <= 0)
        {
            return;
        }

        // Text space: pixels from the rect's upper-left corner, y down, mapped onto the object.
        var r = t.rect;
        var inv = 1f / unitPixels;
        var textToLocal = new Matrix3x2(inv, 0, 0, -inv, r.xMin, r.yMax);
        var localToWindow = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var toWindow = textToLocal * localToWindow;
        var upright = MathF.Abs(toWindow.M11 - 1f) < 1e-3f && MathF.Abs(toWindow.M22 - 1f) < 1e-3f && MathF.Abs(toWindow.M12) < 1e-4f && MathF.Abs(toWindow.M21) < 1e-4f;
        if (upright)
        {
            // Whole pixels keep glyph edges sharp.
            toWindow.M31 = MathF.Round(toWindow.M31);
            toWindow.M32 = MathF.Round(toWindow.M32);
        }

        batcher.TextTransform = toWindow;

        var lines = text.layoutLines;
        var lineHeight = FontChain.LineHeight(font) * text.lineSpacing;

        // The glyphs sit at the top of their line box; half the extra spacing above them centres them in it.
        var leading = (lineHeight - font.LineHeight) / 2f;
        var boxWidth = r.width * unitPixels;
        var boxHeight = r.height * unitPixels;
        var blockHeight = lines.Count * lineHeight;
        var y = (int)text.alignment switch
        {
            <= 2 => 0f,
            <= 5 => (boxHeight - blockHeight) / 2f,
            _ => boxHeight - blockHeight,
        };
        var column = (int)text.alignment % 3;
        for (var i = 0; i < lines.Count; i++, y += lineHeight)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = column == 0 ? 0f : font.MeasureString(line).X;
            var x = column switch { 0 => 0f, 1 => (boxWidth - width) / 2f, _ => boxWidth - width };
            var at = upright ? new XnaVector2(MathF.Round(x), MathF.Round(y + leading)) : new XnaVector2(x, y + leading);
            font.DrawText(batcher, line, at, color);
        }
    }

    public void Dispose()
    {
        batcher.Dispose();
        exact.Dispose();
        rawTextures.Dispose();
    }
}

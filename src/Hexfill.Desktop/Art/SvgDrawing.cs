/*
 * Turns a parsed SVG document into a small tree of groups and shapes, and draws that tree on a
 * Skia canvas. TryRead hands the document to a Reader, which first indexes elements by id, then
 * walks them from the root down, resolving inherited style, transforms, clips, gradients and blurs
 * as it goes. Anything the Reader does not support is thrown as UnknownFeature and ends the read
 * at once, so a finished drawing holds nothing half understood. Draw then walks the finished tree
 * in document order without looking at the SVG again. Checking and drawing lean on each other: the
 * drawing code assumes SVG's defaults wherever the Reader refuses the attribute that would change
 * them.
 */
using System.Globalization;
using Hexfill.Engine;
using SkiaSharp;

namespace Hexfill.Desktop.Art;

/// <summary>
/// An SVG drawing of the kind our art is made of, read into shapes and drawn straight through SkiaSharp:
/// the SVG library's set-up costs about a tenth of a second on a cold start, and the art uses only a small,
/// plain part of SVG. <see cref="TryRead"/> turns down a file with anything outside that part (naming the
/// first thing it did not know) so the caller can hand it to the library instead; nothing is drawn then.
/// </summary>
internal sealed class SvgDrawing
{
    private readonly Group root;
    private readonly float width, height;
    /// <summary>
    /// Maps the view box's units to the width and height above; the identity when the document
    /// gives no view box.
    /// </summary>
    private readonly SKMatrix viewBox;

    private SvgDrawing(Group root, float width, float height, SKMatrix viewBox)
    {
        this.root = root;
        this.width = width;
        this.height = height;
        this.viewBox = viewBox;
    }

    /// <summary>The drawing of a document, or null with <paramref name="unknown"/> saying what it uses that is not drawn here.</summary>
    public static SvgDrawing? TryRead(SvgElement document, out string? unknown)
    {
        // Just UnknownFeature becomes a null result. Any other exception goes on to the caller;
        // SvgAtlasBuilder.RasteriseOne logs it and skips the sprite.
        try
        {
            unknown = null;
            return new Reader(document).Read();
        }
        catch (UnknownFeature e)
        {
            unknown = e.Message;
            return null;
        }
    }

    /// <summary>Draws the drawing into a canvas whose current units are the document's width and height.</summary>
    public void Draw(SKCanvas canvas)
    {
        // The clip is set before the view box is applied because it is in width and height units;
        // after the Concat the same numbers would mean view box units. Save and Restore give the
        // caller back its own matrix and clip.
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, width, height));
        canvas.Concat(in viewBox);
        DrawChildren(canvas, root);
        canvas.Restore();
    }

    // ----- the drawing's model -----

    private abstract class Node
    {
        /// <summary>
        /// Both are null when the element has none. Clip is in the units that hold inside
        /// Transform, and one path object may be shared by several nodes, so a node must not change
        /// or dispose it.
        /// </summary>
        public SKMatrix? Transform;
        public SKPath? Clip;
    }

    /// <summary>
    /// A group carries no paint: the style on a g element is folded into its shapes while reading.
    /// Group opacity is not accepted by the Reader, so a group needs no layer of its own. Later
    /// children paint over earlier ones.
    /// </summary>
    private sealed class Group : Node
    {
        public readonly List<Node> Children = [];
    }

    private sealed class Shape(SKPath path) : Node
    {
        public readonly SKPath Path = path;
        /// <summary>
        /// A default Paint has Visible false, so a shape with no paint set draws nothing.
        /// </summary>
        public Paint Fill, Stroke;
        public float StrokeWidth = 1, StrokeMiter = 4;
        public SKStrokeJoin Join = SKStrokeJoin.Miter;
        public SKStrokeCap Cap = SKStrokeCap.Butt;
        public Blur? Blur;
    }

    /// <summary>None, a colour (its alpha the opacity), or a gradient with the opacity it is drawn at.</summary>
    private readonly record struct Paint(bool Visible, SKColor Color, Gradient? Gradient);

    /// <summary>
    /// A linear gradient runs from A to B and has no use for Radius; a radial one has its centre in
    /// A and leaves B at its default. Points and radius are fractions of the shape's bounding box.
    /// The three arrays run in parallel, one entry a stop, and hold at least one, since a gradient
    /// without stops is kept as null instead.
    /// </summary>
    private sealed record Gradient(bool Radial, SKPoint A, SKPoint B, float Radius, SKColor[] Colors, float[] Opacities, float[] Offsets);

    /// <summary>A gaussian blur over a region given in fractions of the shape's bounding box.</summary>
    private sealed record Blur(float SigmaX, float SigmaY, SKRect Region);

    // ----- drawing -----

    private static void DrawChildren(SKCanvas canvas, Group group)
    {
        foreach (var node in group.Children)
        {
            // A node's transform and clip must not reach its next sibling, so the canvas is saved
            // around them; a node with neither skips the cost.
            var saved = node.Transform is not null || node.Clip is not null;
            if (saved)
            {
                canvas.Save();
            }

            // The transform goes first because a clip path is measured in the element's own units.
            // For a shape under scale(2), a clip 10 wide must cover 20 of the parent's units.
            if (node.Transform is { } m)
            {
                canvas.Concat(in m);
            }

            if (node.Clip is { } clip)
            {
                canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
            }

            if (node is Group g)
            {
                DrawChildren(canvas, g);
            }
            else if (node is Shape { Blur: { } blur } blurred)
            {
                // The clip set above cuts the blurred result, not the shape before it is blurred,
                // which is SVG's order of filter and then clip.
                DrawBlurred(canvas, blurred, blur);
            }
            else
            {
                DrawShape(canvas, (Shape)node);
            }

            if (saved)
            {
                canvas.Restore();
            }
        }
    }

    private static void DrawShape(SKCanvas canvas, Shape shape)
    {
        // The fill goes first so that the inner half of the stroke lies over it, as in SVG.
        if (shape.Fill.Visible)
        {
            using var paint = MakePaint(shape, shape.Fill, SKPaintStyle.Fill);
            canvas.DrawPath(shape.Path, paint);
        }

        // The width is tested because Skia draws a stroke of width 0 as a hairline, where SVG
        // draws none.
        if (shape.Stroke.Visible && shape.StrokeWidth > 0)
        {
            using var paint = MakePaint(shape, shape.Stroke, SKPaintStyle.Stroke);
            canvas.DrawPath(shape.Path, paint);
        }
    }

    private static SKPaint MakePaint(Shape shape, Paint p, SKPaintStyle style)
    {
        // With a gradient, p.Color is the opaque black PaintOf sets, so the paint's alpha does not
        // fade the shader a second time; the opacity is in the stops already.
        var paint = new SKPaint { IsAntialias = true, Style = style, Color = p.Color };
        if (style == SKPaintStyle.Stroke)
        {
            paint.StrokeWidth = shape.StrokeWidth;
            paint.StrokeJoin = shape.Join;
            paint.StrokeCap = shape.Cap;
            paint.StrokeMiter = shape.StrokeMiter;
        }

        if (p.Gradient is { } g)
        {
            // Gradients are in the units of the shape's bounding box (the stroke's too, as SVG says).
            var box = shape.Path.TightBounds;
            // Maps the unit square onto the box. For a box from (10, 20) to (50, 40), the gradient
            // point (0.5, 0.5) lands on (30, 30), and a radial gradient becomes an ellipse twice
            // as wide as high. The matrix needs a box with both sides above zero, which PaintOf
            // makes sure of before it lets a gradient through.
            var local = new SKMatrix(box.Width, 0, box.Left, 0, box.Height, box.Top, 0, 0, 1);
            paint.Shader = g.Radial
                ? SKShader.CreateRadialGradient(g.A, g.Radius, g.Colors, g.Offsets, SKShaderTileMode.Clamp, local)
                : SKShader.CreateLinearGradient(g.A, g.B, g.Colors, g.Offsets, SKShaderTileMode.Clamp, local);
        }

        return paint;
    }

    // A blurred shape is drawn as the SVG library draws it, so the shadow is the same: the shape recorded,
    // turned into linear light, blurred there and turned back, all within the filter region.
    private static void DrawBlurred(SKCanvas canvas, Shape shape, Blur blur)
    {
        var box = shape.Path.TightBounds;
        // Turns the fractions into the shape's units: with a box 40 wide and a region from -0.1 to
        // 1.1, the region starts 4 to the left of the box and ends 4 to the right of it.
        var region = new SKRect(box.Left + (blur.Region.Left * box.Width), box.Top + (blur.Region.Top * box.Height),
            box.Left + (blur.Region.Right * box.Width), box.Top + (blur.Region.Bottom * box.Height));
        using var recorder = new SKPictureRecorder();
        DrawShape(recorder.BeginRecording(region), shape);
        using var picture = recorder.EndRecording();
        // The tables are passed in the order alpha, red, green, blue. Alpha is coverage, not
        // light, so it keeps its value while the three colours are converted.
        using var toLinear = SKColorFilter.CreateTable(Identity, ToLinear, ToLinear, ToLinear);
        using var toSrgb = SKColorFilter.CreateTable(Identity, ToSrgb, ToSrgb, ToSrgb);
        using var source = SKImageFilter.CreatePicture(picture, region);
        using var linear = SKImageFilter.CreateColorFilter(toLinear, source);
        using var blurred = SKImageFilter.CreateBlur(blur.SigmaX, blur.SigmaY, linear, region);
        // The chain reads from the inside out: recorded picture, linear light, blur, sRGB.
        // Blurring before the first conversion or after the last would mix the colours at other
        // brightnesses along the soft edge.
        using var filter = SKImageFilter.CreateColorFilter(toSrgb, blurred);
        using var paint = new SKPaint { ImageFilter = filter };
        canvas.Save();
        canvas.ClipRect(region, SKClipOperation.Intersect, antialias: false);
        canvas.SaveLayer(region, paint);
        DrawShape(canvas, shape);
        // This Restore closes the layer, which is when the filter runs and its result reaches the
        // canvas; the next one drops the region's clip.
        canvas.Restore();
        canvas.Restore();
    }

    private static readonly byte[] Identity = Table(v => v);
    /// <summary>
    /// The sRGB curve and its inverse, each with its straight part near black. Level 128 is 0.502,
    /// which becomes 0.216 in linear light, level 55; ToSrgb takes 55 back to 128.
    /// </summary>
    private static readonly byte[] ToLinear = Table(v => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4));
    private static readonly byte[] ToSrgb = Table(v => v <= 0.0031308 ? v * 12.92 : (1.055 * Math.Pow(v, 1 / 2.4)) - 0.055);

    private static byte[] Table(Func<double, double> f)
    {
        var table = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            // Samples the curve at each of the 256 levels. The clamp comes before the cast because
            // a byte cast of a value past 255 would wrap rather than stop there.
            table[i] = (byte)Math.Clamp(Math.Round(f(i / 255.0) * 255.0), 0, 255);
        }

        return table;
    }

    // ----- reading -----

    private sealed class UnknownFeature(string what) : Exception(what);

    /// <summary>The presentation attributes in force on an element: its own over those it inherits.</summary>
    private struct Style
    {
        /// <summary>
        /// Fill and Stroke stay text until a shape uses them, since a gradient needs that shape's
        /// bounding box. The struct is copied at each call, so what an element sets reaches its
        /// descendants but not its siblings.
        /// </summary>
        public string Fill, Stroke;
        public float FillOpacity, StrokeOpacity, StrokeWidth, StrokeMiter;
        public SKStrokeJoin Join;
        public SKStrokeCap Cap;
        public SKPathFillType FillRule;
    }

    /// <summary>
    /// Serves one document: ids mean something just within their own document, and the caches below
    /// are keyed by them.
    /// </summary>
    private sealed class Reader(SvgElement document)
    {
        /// <summary>
        /// Filled for the whole document before anything is read, so a shape may refer to a
        /// definition that comes after it.
        /// </summary>
        private readonly Dictionary<string, SvgElement> ids = new(StringComparer.Ordinal);
        /// <summary>
        /// A null entry is a gradient read and found to have no stops, which differs from one not
        /// read yet.
        /// </summary>
        private readonly Dictionary<string, Gradient?> gradients = new(StringComparer.Ordinal);
        /// <summary>
        /// Each path here is handed out to all the nodes that name it, so it must be left unchanged
        /// once stored.
        /// </summary>
        private readonly Dictionary<string, SKPath> clips = new(StringComparer.Ordinal);

        public SvgDrawing Read()
        {
            if (document.Name != "svg")
            {
                throw new UnknownFeature($"root element <{document.Name}>");
            }

            Collect(document);
            var a = document.Attributes;
            // Attributes outside this list turn the file down. Among them is preserveAspectRatio,
            // which is why the view box step below can assume the default placing. Presentation
            // attributes pass here and take effect in Inherit.
            foreach (var name in a.Keys)
            {
                if (!(name is "width" or "height" or "viewBox" or "version" || name.StartsWith("xmlns", StringComparison.Ordinal)
                    || name.StartsWith("data-", StringComparison.Ordinal) || IsPresentation(name)))
                {
                    throw Unknown(name, document);
                }
            }

            // A size must be a plain number or end in px; a percentage is refused by Length. A
            // missing one stays null, to be taken from the view box.
            float? w = a.TryGetValue("width", out var ws) ? Length(ws, "width") : null;
            float? h = a.TryGetValue("height", out var hs) ? Length(hs, "height") : null;
            var viewBox = SKMatrix.Identity;
            if (a.TryGetValue("viewBox", out var vb))
            {
                var box = Numbers(vb, "viewBox");
                if (box.Count != 4 || box[2] <= 0 || box[3] <= 0)
                {
                    throw new UnknownFeature($"viewBox \"{vb}\"");
                }

                // The view box fills the size given, centred and whole (SVG's default xMidYMid meet).
                w ??= box[2];
                h ??= box[3];
                // The smaller ratio keeps the whole box visible, and the spare room is split
                // evenly. With a size of 200 by 100 and a view box of 0 0 50 50, the ratios are 4
                // and 2, so s is 2, the box takes 100 by 100 and starts at x = (200 - 100) / 2 =
                // 50, y = 0. A box that starts away from zero is shifted back by its start times
                // s.
                var s = Math.Min(w.Value / box[2], h.Value / box[3]);
                viewBox = new SKMatrix(s, 0, ((w.Value - (box[2] * s)) / 2) - (box[0] * s), 0, s, ((h.Value - (box[3] * s)) / 2) - (box[1] * s), 0, 0, 1);
            }

            // A null fails the pattern too, so this covers a size that is missing as well as zero
            // or negative, and w.Value and h.Value can be read below.
            if (w is not > 0 || h is not > 0)
            {
                throw new UnknownFeature("a drawing without a size");
            }

            // SVG's initial values, with the root element's own attributes laid over them. This is
            // the style the rest of the tree inherits from.
            var style = Inherit(new Style
            {
                Fill = "#000000",
                Stroke = "none",
                FillOpacity = 1,
                StrokeOpacity = 1,
                StrokeWidth = 1,
                StrokeMiter = 4,
                Join = SKStrokeJoin.Miter,
                Cap = SKStrokeCap.Butt,
                FillRule = SKPathFillType.Winding,
            }, document);
            var group = new Group();
            ReadChildren(document, group, style);
            return new SvgDrawing(group, w.Value, h.Value, viewBox);
        }

        private void Collect(SvgElement e)
        {
            // Text where the drawer would draw none; an element it does not know is named as such later.
            if (e.HasText && e.Name is "svg" or "g" or "defs" or "path" or "rect" or "circle" or "ellipse" or "line" or "polygon" or "polyline"
                or "linearGradient" or "radialGradient" or "stop" or "clipPath" or "filter" or "feGaussianBlur")
            {
                // Elements such as title and desc are not in the list above, so their text passes.
                throw new UnknownFeature($"text in <{e.Name}>");
            }

            if (e.Attributes.TryGetValue("id", out var id))
            {
                // TryAdd keeps the first element in document order when an id occurs twice.
                ids.TryAdd(id, e);
            }

            foreach (var child in e.Children)
            {
                Collect(child);
            }
        }

        /// <summary>
        /// Reads the elements under a parent into its group, in document order, recursing for g.
        /// The style passed in is the parent's, already resolved; each child lays its own
        /// attributes over a copy.
        /// </summary>
        private void ReadChildren(SvgElement parent, Group group, Style style)
        {
            foreach (var e in parent.Children)
            {
                switch (e.Name)
                {
                    case "defs":
                        Check(e, "id");
                        foreach (var d in e.Children)
                        {
                            // A shape kept in defs is refused even if nothing refers to it, since
                            // the element that would reuse it is not supported either.
                            if (d.Name is not ("linearGradient" or "radialGradient" or "clipPath" or "filter"))
                            {
                                throw new UnknownFeature($"element <{d.Name}> in <defs>");
                            }

                            ReadDefinition(d);
                        }

                        break;
                    // Definitions are accepted outside defs as well; they add nothing to the
                    // group.
                    case "linearGradient" or "radialGradient" or "clipPath" or "filter":
                        ReadDefinition(e);
                        break;
                    case "title" or "desc":
                        break;
                    case "g":
                        CheckDrawn(e, false);
                        var g = new Group();
                        Place(g, e);
                        ReadChildren(e, g, Inherit(style, e));
                        group.Children.Add(g);
                        break;
                    case "path" or "rect" or "circle" or "ellipse" or "line" or "polygon" or "polyline":
                        // A shape with no outline, such as a rect of zero width, comes back null
                        // and leaves no node.
                        if (ReadShape(e, Inherit(style, e)) is { } shape)
                        {
                            group.Children.Add(shape);
                        }

                        break;
                    default:
                        throw new UnknownFeature($"element <{e.Name}>");
                }
            }
        }

        // Definitions are read where they are used; this only makes sure an unused one would not surprise us either.
        private void ReadDefinition(SvgElement e)
        {
            // The results are dropped here. GradientOf and ClipOf keep theirs by id for the shapes
            // that refer to them; a blur is read again at each use.
            switch (e.Name)
            {
                case "clipPath":
                    ClipOf(e);
                    break;
                case "filter":
                    BlurOf(e);
                    break;
                default:
                    GradientOf(e);
                    break;
            }
        }

        private static void CheckDrawn(SvgElement e, bool shape)
        {
            foreach (var name in e.Attributes.Keys)
            {
                // Geometry is checked against the element, so r passes on a circle but not on a
                // rect, and filter passes on shapes but not on g, because just a Shape can hold a
                // blur. An attribute such as opacity or style ends up in the exception rather than
                // being silently ignored.
                if (!(name is "id" or "transform" or "clip-path" || IsPresentation(name) || (shape && (name == "filter" || IsGeometry(e.Name, name)))))
                {
                    throw Unknown(name, e);
                }
            }

            // Children of a shape, even a title, turn the file down; those of a g are checked by
            // ReadChildren.
            if (e.Children.Count > 0 && e.Name != "g")
            {
                throw new UnknownFeature($"element <{e.Children[0].Name}> in <{e.Name}>");
            }
        }

        /// <summary>
        /// Keep this list in step with the switch in Inherit: a name added here alone would be
        /// accepted and then have no effect on the drawing.
        /// </summary>
        private static bool IsPresentation(string name) => name is "fill" or "fill-opacity" or "fill-rule" or "stroke" or "stroke-width"
            or "stroke-opacity" or "stroke-linejoin" or "stroke-linecap" or "stroke-miterlimit";

        /// <summary>
        /// Keep this in step with what Geometry reads, for the same reason. An element not listed
        /// has no geometry, so its attributes are refused.
        /// </summary>
        private static bool IsGeometry(string element, string name) => element switch
        {
            "path" => name == "d",
            "rect" => name is "x" or "y" or "width" or "height" or "rx" or "ry",
            "circle" => name is "cx" or "cy" or "r",
            "ellipse" => name is "cx" or "cy" or "rx" or "ry",
            "line" => name is "x1" or "y1" or "x2" or "y2",
            "polygon" or "polyline" => name == "points",
            _ => false,
        };

        private static UnknownFeature Unknown(string attribute, SvgElement e) => new($"attribute {attribute} on <{e.Name}>");

        private static void Check(SvgElement e, params string[] allowed)
        {
            foreach (var name in e.Attributes.Keys)
            {
                if (Array.IndexOf(allowed, name) < 0)
                {
                    throw Unknown(name, e);
                }
            }
        }

        private void Place(Node node, SvgElement e)
        {
            if (e.Attributes.TryGetValue("transform", out var t))
            {
                node.Transform = Transform(t);
            }

            if (e.Attributes.TryGetValue("clip-path", out var c))
            {
                node.Clip = ClipOf(Reference(c, "clipPath", "clip-path"));
            }
        }

        private Shape? ReadShape(SvgElement e, Style style)
        {
            // Checked before the outline is built, so an unknown attribute is reported even on a
            // shape of zero size.
            CheckDrawn(e, true);

            var path = Geometry(e);
            if (path is null)
            {
                return null;
            }

            // Skia keeps the fill rule on the path, not on the paint, so it has to be set here for
            // the style's fill-rule to count.
            path.FillType = style.FillRule;
            var shape = new Shape(path)
            {
                Fill = PaintOf(style.Fill, style.FillOpacity, "fill", path),
                Stroke = PaintOf(style.Stroke, style.StrokeOpacity, "stroke", path),
                StrokeWidth = style.StrokeWidth,
                StrokeMiter = style.StrokeMiter,
                Join = style.Join,
                Cap = style.Cap,
            };
            Place(shape, e);
            if (e.Attributes.TryGetValue("filter", out var f))
            {
                shape.Blur = BlurOf(Reference(f, "filter", "filter"));
            }

            return shape;
        }

        /// <summary>The outline of a shape element, or null when it has none to draw (a zero size, as SVG says).</summary>
        private static SKPath? Geometry(SvgElement e)
        {
            var a = e.Attributes;
            // A missing attribute gives the fallback; one that is there but cannot be read throws,
            // so a typing error is not taken for zero.
            float Get(string name, float fallback = 0) => a.TryGetValue(name, out var v) ? Length(v, name) : fallback;
            var path = new SKPathBuilder();
            switch (e.Name)
            {
                case "path":
                    var d = a.GetValueOrDefault("d", "");
                    if (d.Trim().Length == 0)
                    {
                        return null;
                    }

                    // Skia returns null for path data it cannot parse, which is reported as an
                    // unknown feature so that the caller can try the library.
                    return SKPath.ParseSvgPathData(d) ?? throw new UnknownFeature($"path data \"{Clip(d)}\"");
                case "rect":
                    float x = Get("x"), y = Get("y"), w = Get("width"), h = Get("height");
                    float? rx = a.TryGetValue("rx", out var rxs) ? Length(rxs, "rx") : null;
                    float? ry = a.TryGetValue("ry", out var rys) ? Length(rys, "ry") : null;
                    if (w <= 0 || h <= 0)
                    {
                        return null;
                    }

                    // One radius given stands for both; each is at most half the side.
                    var rxv = Math.Min(Math.Max(0, rx ?? ry ?? 0), w / 2);
                    // For a rect 20 by 8 with rx 6 and no ry, the radii are min(6, 10) = 6 across
                    // and min(6, 4) = 4 down.
                    var ryv = Math.Min(Math.Max(0, ry ?? rx ?? 0), h / 2);
                    var rect = new SKRect(x, y, x + w, y + h);
                    // Corners are round when both radii are above zero; an explicit rx of 0 gives
                    // square ones whatever ry says.
                    if (rxv > 0 && ryv > 0)
                    {
                        path.AddRoundRect(rect, rxv, ryv, SKPathDirection.Clockwise);
                    }
                    else
                    {
                        path.AddRect(rect, SKPathDirection.Clockwise);
                    }

                    return path.Detach();
                case "circle":
                    var r = Get("r");
                    if (r <= 0)
                    {
                        return null;
                    }

                    path.AddCircle(Get("cx"), Get("cy"), r, SKPathDirection.Clockwise);
                    return path.Detach();
                case "ellipse":
                    float erx = Get("rx"), ery = Get("ry"), cx = Get("cx"), cy = Get("cy");
                    if (erx <= 0 || ery <= 0)
                    {
                        return null;
                    }

                    path.AddOval(new SKRect(cx - erx, cy - ery, cx + erx, cy + ery), SKPathDirection.Clockwise);
                    return path.Detach();
                case "line":
                    // A line encloses no area, so just its stroke can show. If it is exactly level
                    // or upright its bounding box has a zero side, and PaintOf then gives nothing
                    // for a gradient.
                    path.MoveTo(Get("x1"), Get("y1"));
                    path.LineTo(Get("x2"), Get("y2"));
                    return path.Detach();
                case "polygon" or "polyline":
                    var p = Numbers(a.GetValueOrDefault("points", ""), "points");
                    // Fewer than four numbers make less than two points, which leaves nothing to
                    // join.
                    if (p.Count < 4)
                    {
                        return null;
                    }

                    // The integer division drops an odd number at the end: five numbers make two
                    // points.
                    var points = new SKPoint[p.Count / 2];
                    for (var i = 0; i < points.Length; i++)
                    {
                        points[i] = new SKPoint(p[2 * i], p[(2 * i) + 1]);
                    }

                    // Closing matters to the stroke, which then gets its last side and a join
                    // there; a fill treats an open outline as closed anyway.
                    path.AddPoly(points, close: e.Name == "polygon");
                    return path.Detach();
                default:
                    // Reached from ClipOf, for a child that is not a shape; ReadChildren sends
                    // shapes alone to ReadShape.
                    throw new UnknownFeature($"element <{e.Name}>");
            }
        }

        /// <summary>
        /// Shortens text quoted in a message to 40 characters; it has nothing to do with clip
        /// paths.
        /// </summary>
        private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

        /// <summary>
        /// Changes its own copy of the parent's style and returns it. A value replaces the
        /// inherited one and is not multiplied with it: fill-opacity 0.5 inside a group of 0.5
        /// stays 0.5. Attributes the switch does not name, such as id or geometry, are passed over
        /// here, having been checked elsewhere.
        /// </summary>
        private Style Inherit(Style style, SvgElement e)
        {
            foreach (var (name, raw) in e.Attributes)
            {
                var value = raw.Trim();
                if (value == "inherit")
                {
                    continue;
                }

                switch (name)
                {
                    case "fill": style.Fill = value; break;
                    case "stroke": style.Stroke = value; break;
                    case "fill-opacity": style.FillOpacity = Opacity(value, name); break;
                    case "stroke-opacity": style.StrokeOpacity = Opacity(value, name); break;
                    case "stroke-width": style.StrokeWidth = Length(value, name); break;
                    case "stroke-miterlimit": style.StrokeMiter = Number(value, name); break;
                    case "stroke-linejoin": style.Join = Keyword(name, value, ("miter", SKStrokeJoin.Miter), ("round", SKStrokeJoin.Round), ("bevel", SKStrokeJoin.Bevel)); break;
                    case "stroke-linecap": style.Cap = Keyword(name, value, ("butt", SKStrokeCap.Butt), ("round", SKStrokeCap.Round), ("square", SKStrokeCap.Square)); break;
                    case "fill-rule": style.FillRule = Keyword(name, value, ("nonzero", SKPathFillType.Winding), ("evenodd", SKPathFillType.EvenOdd)); break;
                }
            }

            return style;
        }

        /// <summary>
        /// The match is exact and minds case; a word not in the list throws, so it never falls back
        /// to a default.
        /// </summary>
        private static T Keyword<T>(string name, string value, params (string word, T meaning)[] words)
        {
            foreach (var (word, meaning) in words)
            {
                if (word == value)
                {
                    return meaning;
                }
            }

            throw new UnknownFeature($"{name} \"{value}\"");
        }

        /// <summary>
        /// Turns a fill or stroke value into what MakePaint needs: nothing for none, a gradient for
        /// a reference, otherwise a flat colour with the opacity as its alpha. The path is needed
        /// for its bounding box.
        /// </summary>
        private Paint PaintOf(string value, float opacity, string what, SKPath path)
        {
            if (value == "none")
            {
                return default;
            }

            if (value.StartsWith("url(", StringComparison.Ordinal))
            {
                var gradient = GradientOf(Reference(value, "linearGradient", what, "radialGradient"));
                var box = path.TightBounds;
                if (gradient is null || box.Width <= 0 || box.Height <= 0)
                {
                    // No stops paints nothing, and a box of no width or height has no units to lay a gradient in.
                    return default;
                }

                // The opacity goes into the stops, as the library puts it.
                var colors = new SKColor[gradient.Colors.Length];
                for (var i = 0; i < colors.Length; i++)
                {
                    // Written to a new array because the gradient is cached and other shapes may
                    // use it at another opacity. A stop of 0.5 under a fill-opacity of 0.5 gets
                    // 0.25 * 255 = 63.75, so alpha 64.
                    colors[i] = gradient.Colors[i].WithAlpha(Alpha((double)gradient.Opacities[i] * opacity));
                }

                // One stop is the same colour everywhere, so it needs no shader.
                return colors.Length == 1
                    ? new Paint(true, colors[0], null)
                    : new Paint(true, SKColors.Black, gradient with { Colors = colors });
            }

            return new Paint(true, Colour(value, what).WithAlpha(Alpha(opacity)), null);
        }

        // In double, as the library does: 0.9 is 229, where the float product rounds to 230.
        private static byte Alpha(double opacity) => (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255);

        private SvgElement Reference(string value, string kind, string what, string? otherKind = null)
        {
            var v = value.Trim();
            if (!v.StartsWith("url(#", StringComparison.Ordinal) || !v.EndsWith(')'))
            {
                throw new UnknownFeature($"{what} \"{value}\"");
            }

            // Cuts the five characters of "url(#" and the closing bracket: "url(#sky)" gives
            // "sky". Quotes around the reference are not accepted by the test above.
            var id = v[5..^1].Trim();
            // The element must also be of the right kind, so that a fill naming a clipPath is
            // refused here and not misread later. Definitions cannot refer to others, as their
            // checks refuse such attributes, so references cannot run in a circle.
            if (!ids.TryGetValue(id, out var e) || (e.Name != kind && e.Name != otherKind))
            {
                throw new UnknownFeature($"{what} \"{value}\", which names no {kind}");
            }

            return e;
        }

        private Gradient? GradientOf(SvgElement e)
        {
            var id = e.Attributes.GetValueOrDefault("id", "");
            if (id.Length > 0 && gradients.TryGetValue(id, out var known))
            {
                return known;
            }

            var radial = e.Name == "radialGradient";
            if (radial)
            {
                // Neither list lets through gradientUnits, gradientTransform, spreadMethod or a
                // link to another gradient. MakePaint relies on that: it lays each gradient out in
                // bounding box units and clamps it at the ends.
                Check(e, "id", "cx", "cy", "r");
            }
            else
            {
                Check(e, "id", "x1", "y1", "x2", "y2");
            }

            float Get(string name, float fallback) => e.Attributes.TryGetValue(name, out var v) ? Fraction(v, name) : fallback;
            var colors = new List<SKColor>();
            var opacities = new List<float>();
            var offsets = new List<float>();
            foreach (var stop in e.Children)
            {
                if (stop.Name != "stop")
                {
                    throw new UnknownFeature($"element <{stop.Name}> in <{e.Name}>");
                }

                Check(stop, "offset", "stop-color", "stop-opacity");
                if (stop.Children.Count > 0)
                {
                    throw new UnknownFeature($"element <{stop.Children[0].Name}> in <stop>");
                }

                // Offsets run from 0 to 1 and never back.
                var offset = Math.Clamp(stop.Attributes.TryGetValue("offset", out var o) ? Fraction(o, "offset") : 0, 0, 1);
                // An offset below the one before it is raised to it: 0.6 followed by 0.4 becomes
                // 0.6 and 0.6, a hard step between the two colours.
                offsets.Add(offsets.Count > 0 ? Math.Max(offset, offsets[^1]) : offset);
                var colour = Colour(stop.Attributes.GetValueOrDefault("stop-color", "#000000"), "stop-color");
                var opacity = stop.Attributes.TryGetValue("stop-opacity", out var so) ? Opacity(so, "stop-opacity") : 1;
                colors.Add(colour);
                opacities.Add(opacity);
            }

            // Missing coordinates take SVG's defaults: a radial gradient is centred and reaches
            // half the box, a linear one runs from the left side to the right.
            var gradient = colors.Count == 0
                ? null
                : radial
                    ? new Gradient(true, new SKPoint(Get("cx", 0.5f), Get("cy", 0.5f)), default, Get("r", 0.5f), [.. colors], [.. opacities], [.. offsets])
                    : new Gradient(false, new SKPoint(Get("x1", 0), Get("y1", 0)), new SKPoint(Get("x2", 1), Get("y2", 0)), 0, [.. colors], [.. opacities], [.. offsets]);
            if (id.Length > 0)
            {
                gradients[id] = gradient;
            }

            return gradient;
        }

        private SKPath ClipOf(SvgElement e)
        {
            var id = e.Attributes.GetValueOrDefault("id", "");
            if (id.Length > 0 && clips.TryGetValue(id, out var known))
            {
                return known;
            }

            Check(e, "id");
            SKPath? clip = null;
            foreach (var child in e.Children)
            {
                // Presentation attributes are refused inside a clip path, clip-rule included, so
                // its outlines keep Skia's default, the nonzero rule.
                foreach (var name in child.Attributes.Keys)
                {
                    if (!(name is "id" or "transform" || IsGeometry(child.Name, name)))
                    {
                        throw Unknown(name, child);
                    }
                }

                if (child.Children.Count > 0)
                {
                    throw new UnknownFeature($"element <{child.Children[0].Name}> in <{child.Name}>");
                }

                var shape = Geometry(child);
                if (shape is null)
                {
                    continue;
                }

                if (child.Attributes.TryGetValue("transform", out var t))
                {
                    // The transform is worked into the points, because the shapes can be united
                    // just when they share the same units.
                    var m = Transform(t);
                    shape.Transform(in m);
                }

                // Several shapes clip to their union.
                if (clip is null)
                {
                    clip = shape;
                }
                else
                {
                    // The union is a new path, so both inputs can be disposed; neither is in the
                    // cache yet, as the clip is stored after the loop.
                    var union = clip.Op(shape, SKPathOp.Union) ?? throw new UnknownFeature("a clip path whose shapes do not unite");
                    clip.Dispose();
                    shape.Dispose();
                    clip = union;
                }
            }

            // A clip path of no shapes clips everything away.
            clip ??= new SKPath();
            if (id.Length > 0)
            {
                clips[id] = clip;
            }

            return clip;
        }

        private static Blur BlurOf(SvgElement e)
        {
            // The refused attributes are those that would change the region's units or the colour
            // space, so DrawBlurred can take the region as fractions of the box and blur in linear
            // light.
            Check(e, "id", "x", "y", "width", "height");
            if (e.Children.Count != 1 || e.Children[0] is not { Name: "feGaussianBlur" } blur)
            {
                // Names the last child: when a blur is followed by other steps, that is one of the
                // steps not known here.
                throw new UnknownFeature(e.Children.Count == 0 ? "an empty <filter>" : $"filter element <{e.Children[^1].Name}>");
            }

            Check(blur, "stdDeviation");
            var sigma = Numbers(blur.Attributes.GetValueOrDefault("stdDeviation", "0"), "stdDeviation");
            if (sigma.Count is not (1 or 2) || sigma.Any(s => s < 0))
            {
                // The attribute is sure to exist here, since a missing one reads as "0" and passes
                // the test.
                throw new UnknownFeature("stdDeviation \"" + blur.Attributes["stdDeviation"] + "\"");
            }

            // The filter region defaults to a tenth of the box more on every side.
            float Get(string name, float fallback) => e.Attributes.TryGetValue(name, out var v) ? Fraction(v, name) : fallback;
            float x = Get("x", -0.1f), y = Get("y", -0.1f), w = Get("width", 1.2f), h = Get("height", 1.2f);
            // The last entry stands for both axes when there is one: "3" blurs by 3 each way, "3
            // 1" by 3 across and 1 down. By default the region runs from -0.1 to -0.1 + 1.2 = 1.1.
            return new Blur(sigma[0], sigma[^1], new SKRect(x, y, x + w, y + h));
        }

        // ----- values -----

        private static float Number(string s, string what) =>
            float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw new UnknownFeature($"{what} \"{s}\"");

        private static float Length(string s, string what)
        {
            var t = s.Trim();
            // "12px" and "12" both give 12; other units, such as em or %, are left in the text and
            // make Number throw.
            return Number(t.EndsWith("px", StringComparison.Ordinal) ? t[..^2] : t, what);
        }

        private static float Fraction(string s, string what)
        {
            var t = s.Trim();
            // "25%" and "0.25" both give 0.25. The result is not clamped, since a filter region
            // may start below 0 and reach past 1.
            return t.EndsWith('%') ? Number(t[..^1], what) / 100f : Number(t, what);
        }

        private static float Opacity(string s, string what) => Math.Clamp(Fraction(s, what), 0, 1);

        // Past spaces and commas; false at the end of the text.
        private static bool SkipSeparators(string s, ref int i)
        {
            while (i < s.Length && (char.IsWhiteSpace(s[i]) || s[i] == ','))
            {
                i++;
            }

            return i < s.Length;
        }

        /// <summary>A list of numbers apart by spaces or commas, or run together where a sign or a second point starts the next.</summary>
        private static List<float> Numbers(string s, string what)
        {
            // "10-5.5.25" gives 10, -5.5 and 0.25: the minus ends the first number, and the second
            // point ends the next.
            var result = new List<float>();
            var i = 0;
            while (true)
            {
                if (!SkipSeparators(s, ref i))
                {
                    return result;
                }

                var start = i;
                if (s[i] is '+' or '-')
                {
                    i++;
                }

                var dot = false;
                while (i < s.Length && (char.IsAsciiDigit(s[i]) || (s[i] == '.' && !dot)))
                {
                    dot |= s[i] == '.';
                    i++;
                }

                // An e belongs to the number when a digit or a sign follows it, so "1e-3" is read
                // whole while the e of "2em" is left for the next turn, which throws.
                if (i < s.Length && s[i] is 'e' or 'E' && i + 1 < s.Length && (char.IsAsciiDigit(s[i + 1]) || s[i + 1] is '+' or '-'))
                {
                    i += 2;
                    while (i < s.Length && char.IsAsciiDigit(s[i]))
                    {
                        i++;
                    }
                }

                // A character that starts no number leaves an empty span, which does not parse. So
                // each turn of the loop either moves forward or throws, and it cannot hang.
                if (!float.TryParse(s.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                {
                    throw new UnknownFeature($"{what} \"{Clip(s)}\"");
                }

                result.Add(v);
            }
        }

        /// <summary>A transform list: its functions applied in turn, the first outermost.</summary>
        private static SKMatrix Transform(string s)
        {
            var m = SKMatrix.Identity;
            var i = 0;
            while (true)
            {
                if (!SkipSeparators(s, ref i))
                {
                    return m;
                }

                var open = s.IndexOf('(', i);
                var close = open < 0 ? -1 : s.IndexOf(')', open);
                if (close < 0)
                {
                    throw new UnknownFeature($"transform \"{Clip(s)}\"");
                }

                var name = s[i..open].Trim();
                var a = Numbers(s[(open + 1)..close], "transform");
                // The number of arguments is part of the match, so rotate with two is refused. SVG
                // lists a matrix by columns and SKMatrix takes it by rows, hence the order 0, 2,
                // 4, 1, 3, 5.
                var step = (name, a.Count) switch
                {
                    ("matrix", 6) => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                    ("translate", 1) => SKMatrix.CreateTranslation(a[0], 0),
                    ("translate", 2) => SKMatrix.CreateTranslation(a[0], a[1]),
                    ("scale", 1) => SKMatrix.CreateScale(a[0], a[0]),
                    ("scale", 2) => SKMatrix.CreateScale(a[0], a[1]),
                    ("rotate", 1) => SKMatrix.CreateRotationDegrees(a[0]),
                    ("rotate", 3) => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
                    ("skewX", 1) => new SKMatrix(1, MathF.Tan(a[0] * MathF.PI / 180f), 0, 0, 1, 0, 0, 0, 1),
                    ("skewY", 1) => new SKMatrix(1, 0, 0, MathF.Tan(a[0] * MathF.PI / 180f), 1, 0, 0, 0, 1),
                    _ => throw new UnknownFeature($"transform \"{Clip(s)}\""),
                };
                // PreConcat makes the newest step act on a point first. With "translate(10)
                // scale(2)", x = 3 becomes 6 and then 16; joined the other way round it would be
                // 26.
                m = m.PreConcat(step);
                i = close + 1;
            }
        }

        /// <summary>A colour as the art writes it: #rgb, #rrggbb or one of the basic names.</summary>
        private static SKColor Colour(string value, string what)
        {
            var v = value.Trim();
            // The length test keeps out the forms with alpha, which have 5 or 9 characters; they
            // end in the exception below.
            if (v.Length is 4 or 7 && v[0] == '#' && uint.TryParse(v.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            {
                // A single hex digit is doubled by multiplying by 17, so "#3af" gives 51, 170 and
                // 255, the same as "#33aaff".
                return v.Length == 7
                    ? new SKColor((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex)
                    : new SKColor((byte)(((hex >> 8) & 0xF) * 17), (byte)(((hex >> 4) & 0xF) * 17), (byte)((hex & 0xF) * 17));
            }

            // Names match in any case. Others, such as orange or currentColor, and forms like
            // rgb() throw, which leaves them to the library.
            return v.ToLowerInvariant() switch
            {
                "black" => new SKColor(0, 0, 0),
                "white" => new SKColor(255, 255, 255),
                "red" => new SKColor(255, 0, 0),
                "lime" => new SKColor(0, 255, 0),
                "green" => new SKColor(0, 128, 0),
                "blue" => new SKColor(0, 0, 255),
                "yellow" => new SKColor(255, 255, 0),
                "gray" or "grey" => new SKColor(128, 128, 128),
                _ => throw new UnknownFeature($"{what} \"{value}\""),
            };
        }
    }
}

/*
 * Builds the whole card in one call to Build, which creates a root canvas and then runs one helper
 * per section of the picture. The helpers make their objects through Node, AddImage and AddText,
 * so placement and styling go through the same few steps. Parts that move are handed to a single
 * TestCardMotion on the root, which drives them from the world's time; the button answers clicks
 * through its own ClickPulse. The class itself holds only fixed colours and positions.
 */
using System.Collections.Immutable;
using System.Numerics;
using Hexfill.Desktop.Host;
using Hexfill.Engine;
using SkiaSharp;

namespace Hexfill.Desktop.TestCard;

/// <summary>
/// The renderer's visual check, built from ordinary engine objects: SVG art tinted in the six piece
/// colours, a 9-slice panel, text in several sizes and scripts, a radial and a bar fill, rotated,
/// scaled and faded objects, a clipped strip, a sprite renderer, a raw image, and a button that pulses
/// when clicked. Static parts sit at fixed places so a screenshot can be checked pixel by pixel.
/// </summary>
public static class TestCardBuilder
{
    /// <summary>The six piece colours, tags "b1" to "b6": light blue, blue, red, green, yellow, purple.</summary>
    public static readonly ImmutableArray<Color> PieceColors =
    [
        Color.FromHtml("#4FC3F7"), Color.FromHtml("#2F6BFF"), Color.FromHtml("#F44336"),
        Color.FromHtml("#43C45A"), Color.FromHtml("#FFC928"), Color.FromHtml("#A55CF0"),
    ];

    /// <summary>
    /// Colour of the card itself, on a stretched image; the camera clears to SideBars instead, so
    /// the two areas can be told apart in a screenshot.
    /// </summary>
    public static readonly Color Background = Color.FromHtml("#0E1633");
    public static readonly Color SideBars = Color.FromHtml("#04060C");
    public static readonly Color PanelColor = Color.FromHtml("#22305E");
    /// <summary>
    /// The unfilled part of both the ring and the bar.
    /// </summary>
    public static readonly Color Track = Color.FromHtml("#2A3766");

    /// <summary>Centre of the first piece hexagon, in interface units from the centre; the others follow every <see cref="PieceSpacing"/>.</summary>
    public static readonly Vector2 FirstPiece = new(-425f, 600f);
    /// <summary>
    /// Keeps the row centred: six pieces run from x = -425 to -425 + 5 × 170 = 425. Changing the
    /// spacing or the number of colours means moving FirstPiece too.
    /// </summary>
    public const float PieceSpacing = 170f;

    /// <summary>The panel's centre and size in interface units.</summary>
    public static readonly Vector2 PanelCenter = new(0f, 250f);
    /// <summary>
    /// Spans x from -480 to 480 and y from 30 to 470 on the card. The text rows in BuildPanel are
    /// placed by hand within this size.
    /// </summary>
    public static readonly Vector2 PanelSize = new(960f, 440f);

    /// <summary>
    /// Adds a new root on every call and does not look for an earlier card in the world.
    /// </summary>
    public static void Build(World world)
    {
        world.camera.backgroundColor = SideBars;
        var sprites = world.services.sprites;

        var root = new GameObject("TestCard", world);
        root.AddComponent<Canvas>();
        // The match value is worked out once, from the camera's pixel size at the time of
        // building.
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = ScreenFit.MatchFor(world.camera.pixelWidth, world.camera.pixelHeight);
        var card = root.transform;

        // Zero position and size are only placeholders, since StretchToParent lays the object out
        // next.
        var background = Node("Background", card, Vector2.Zero, Vector2.Zero);
        background.transform.StretchToParent();
        // No sprite, only the plain colour. It is taken out of pointer hits because it lies across
        // the whole card, button included.
        AddImage(background, null, Background).raycastTarget = false;

        AddText(Node("Title", card, new Vector2(0, 830), new Vector2(760, 110)), "Hexfill test card", 76, FontStyle.Bold, Color.white);
        AddText(Node("Subtitle", card, new Vector2(0, 755), new Vector2(1000, 50)), "art · slices · text · fills · motion · clipping", 34, FontStyle.Normal, Color.FromHtml("#9FB3E0"));
        AddImage(Node("HomeIcon", card, new Vector2(-450, 830), new Vector2(88, 88)), sprites.Get("icon_home"), Color.white);
        AddImage(Node("StarIcon", card, new Vector2(450, 830), new Vector2(88, 88)), sprites.Get("icon_star"), PieceColors[4]);

        var hexagon = sprites.Get("hexagon");
        for (var i = 0; i < PieceColors.Length; i++)
        {
            var piece = Node($"Piece{i + 1}", card, FirstPiece + new Vector2(i * PieceSpacing, 0), new Vector2(120, 132));
            // Scaling makes each 120 by 132 piece 144 by 158.4 units, which still leaves 26 units
            // between neighbours at a spacing of 170.
            piece.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            AddImage(piece, hexagon, PieceColors[i]);
        }

        BuildPanel(card, sprites);
        // Created before the helpers that fill in its fields. TestCardMotion skips a field that is
        // null, so a forgotten assignment shows up as a part standing still, not as an error.
        var motion = root.AddComponent<TestCardMotion>();
        BuildFills(card, sprites, motion);
        BuildMotion(card, sprites, motion);
        BuildClip(card, sprites, motion);
        BuildButton(card, sprites);
    }

    private static void BuildPanel(RectTransform card, SpriteCatalog sprites)
    {
        var panel = Node("Panel", card, PanelCenter, PanelSize);
        var image = AddImage(panel, sprites.Get("panel"), PanelColor);
        image.type = ImageType.Sliced;

        // Rows are children of the panel, so their positions count from its centre; 880 units of
        // width leave a 40 unit margin on each side.
        var p = panel.transform;
        var left = TextAnchor.MiddleLeft;
        AddText(Node("Latin", p, new Vector2(0, 140), new Vector2(880, 80)), "The quick brown fox jumps", 56, FontStyle.Bold, Color.white).alignment = left;
        AddText(Node("CyrillicGreek", p, new Vector2(0, 55), new Vector2(880, 60)), "Быстрая лиса · Γρήγορη αλεπού", 42, FontStyle.Bold, Color.FromHtml("#FFE08A")).alignment = left;
        AddText(Node("Cjk", p, new Vector2(0, -25), new Vector2(880, 60)), "六角形パズル · 육각형 퍼즐 · 六边形", 42, FontStyle.Normal, Color.FromHtml("#9EE6FF")).alignment = left;
        AddText(Node("Small", p, new Vector2(0, -95), new Vector2(880, 40)), "Small text at 26 units stays crisp and even.", 26, FontStyle.Normal, Color.FromHtml("#C9D3F0")).alignment = left;
        var wrapped = AddText(Node("Wrapped", p, new Vector2(0, -160), new Vector2(880, 70)), "A longer line wraps at word boundaries inside its rectangle, right-aligned.", 28, FontStyle.Normal, Color.FromHtml("#C9D3F0"));
        wrapped.alignment = TextAnchor.UpperRight;
    }

    private static void BuildFills(RectTransform card, SpriteCatalog sprites, TestCardMotion motion)
    {
        var ring = sprites.Get("ring");
        AddImage(Node("RadialTrack", card, new Vector2(-280, -150), new Vector2(240, 240)), ring, Track);
        // Same place and size as the track, so the two rings line up and the track shows wherever
        // the fill has not reached.
        var radial = AddImage(Node("Radial", card, new Vector2(-280, -150), new Vector2(240, 240)), ring, PieceColors[0]);
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        radial.fillClockwise = true;
        // The starting text only; TestCardMotion replaces it with the radial's current percentage
        // on each update.
        var label = AddText(Node("RadialLabel", card, new Vector2(-280, -150), new Vector2(160, 70)), "0%", 44, FontStyle.Bold, Color.white);

        var bar = sprites.Get("bar");
        var track = AddImage(Node("BarTrack", card, new Vector2(170, -150), new Vector2(500, 56)), bar, Track);
        track.type = ImageType.Sliced;
        var fill = AddImage(Node("Bar", card, new Vector2(170, -150), new Vector2(500, 56)), bar, PieceColors[3]);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        AddText(Node("BarCaption", card, new Vector2(170, -90), new Vector2(500, 40)), "bar fill", 30, FontStyle.Normal, Color.FromHtml("#9FB3E0")).alignment = TextAnchor.MiddleLeft;

        motion.radial = radial;
        motion.radialLabel = label;
        motion.bar = fill;
    }

    private static void BuildMotion(RectTransform card, SpriteCatalog sprites, TestCardMotion motion)
    {
        var hexagon = sprites.Get("hexagon");
        // Turns by -60 degrees a second, a full turn every six seconds.
        var rotating = Node("Rotating", card, new Vector2(-380, -440), new Vector2(120, 132));
        AddImage(rotating, hexagon, PieceColors[4]);
        motion.rotating = rotating.transform;

        var scaled = Node("Scaled", card, new Vector2(-150, -440), new Vector2(120, 132));
        scaled.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        AddImage(scaled, hexagon, PieceColors[1]);

        var faded = Node("Faded", card, new Vector2(80, -440), new Vector2(120, 132));
        // The fade is set on the group while the image keeps its full colour, so this checks that
        // group alpha reaches the drawing.
        faded.AddComponent<CanvasGroup>().alpha = 0.4f;
        AddImage(faded, hexagon, PieceColors[2]);

        var spriteRenderer = Node("SpriteRenderer", card, new Vector2(270, -440), new Vector2(120, 132));
        var sr = spriteRenderer.AddComponent<SpriteRenderer>();
        sr.sprite = sprites.Get("hexagon_empty");
        // The renderer has a size of its own, set to match the node's rectangle.
        sr.size = new Vector2(120, 132);
        sr.color = Color.FromHtml("#3A4A80");

        var raw = Node("Raw", card, new Vector2(420, -440), new Vector2(90, 90));
        raw.AddComponent<RawImage>().texture = GradientPicture();
    }

    private static void BuildClip(RectTransform card, SpriteCatalog sprites, TestCardMotion motion)
    {
        var viewport = Node("ClipViewport", card, new Vector2(0, -650), new Vector2(900, 110));
        viewport.AddComponent<RectMask2D>();
        AddImage(viewport, sprites.Get("panel"), Color.FromHtml("#18224A")).type = ImageType.Sliced;

        // Wider than the 900 unit viewport, so cells are cut at both edges. Motion slides the
        // strip between x = 140 and -140; even at those ends the outermost cell centres, at -490
        // and 490, lie beyond the viewport's edges at ±450.
        var strip = Node("Strip", viewport.transform, Vector2.Zero, new Vector2(1400, 110));
        var hexagon = sprites.Get("hexagon");
        for (var i = 0; i < 10; i++)
        {
            // Ten cells centred on the strip, from -630 to -630 + 9 × 140 = 630.
            var cell = Node($"Cell{i + 1}", strip.transform, new Vector2(-630 + (i * 140), 0), new Vector2(80, 88));
            // The colours start again after six, so Cell7 has the colour of Cell1.
            AddImage(cell, hexagon, PieceColors[i % PieceColors.Length]);
        }

        // The strip moves, not the viewport, so the clipping rectangle stays in place.
        motion.strip = strip.transform;
    }

    private static void BuildButton(RectTransform card, SpriteCatalog sprites)
    {
        var go = Node("Button", card, new Vector2(0, -820), new Vector2(440, 130));
        var image = AddImage(go, sprites.Get("button"), Color.FromHtml("#FFB938"));
        image.type = ImageType.Sliced;
        // Must be there before ClickPulse, which looks it up in Awake and subscribes to its clicks
        // when enabled.
        go.AddComponent<Button>();
        // A child of the button, so the scale punch ClickPulse applies to the button carries the
        // text with it.
        var label = AddText(Node("Label", go.transform, new Vector2(0, 4), new Vector2(400, 100)), "Tap me", 50, FontStyle.Bold, Color.FromHtml("#3A2100"));
        go.AddComponent<ClickPulse>().label = label;
    }

    /// <summary>
    /// Takes the world from the parent, so the parent must already belong to one. The position is
    /// relative to that parent.
    /// </summary>
    private static GameObject Node(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.gameObject.world, parent);
        go.transform.anchoredPosition = position;
        go.transform.sizeDelta = size;
        return go;
    }

    private static Image AddImage(GameObject go, Sprite? sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>
    /// Alignment is left at its default; callers that need another set it on the returned text.
    /// </summary>
    private static Engine.Text AddText(GameObject go, string text, float size, FontStyle style, Color color)
    {
        var t = go.AddComponent<Engine.Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        return t;
    }

    /// <summary>A small picture made here and handed over as PNG bytes, as a downloaded image would be.</summary>
    private static Engine.Texture2D GradientPicture()
    {
        const int size = 64;
        using var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas is disposed before the bitmap is encoded, so drawing has ended by then.
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size), [new SKColor(0xFF, 0x6E, 0xC7), new SKColor(0x4F, 0xC3, 0xF7)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(0, 0, size, size), 14, 14, paint);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // The bytes are copied out because the encoded data is released on return. The size passed
        // must match the encoded picture.
        return new Engine.Texture2D("testcard-gradient", data.ToArray(), size, size);
    }
}

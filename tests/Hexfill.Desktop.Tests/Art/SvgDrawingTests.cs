/*
 * Compares two ways of turning SVG text into pixels: SvgAtlasBuilder.RasteriseOne, which uses our
 * own drawer, and RasteriseWithLibrary. Shipped art and hand-made fixtures go through
 * AssertDrawnAsTheLibraryDraws, which renders both ways, measures the gap with Difference and then
 * requires an empty log. The log matters because RasteriseOne falls back to the library with a log
 * line when it meets something unknown, and the comparison would then set the library against
 * itself. Other tests provoke that fallback, feed in malformed XML, and start the real game to see
 * that the SVG library stays unloaded.
 */
using System.Runtime.InteropServices;
using System.Text;
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Engine;
using SkiaSharp;

namespace Hexfill.Desktop.Tests.Art;

public sealed class SvgDrawingTests
{
    private static readonly string ArtFolder = Path.Combine(FileResourceLoader.LocateAssets(), "art");

    /// <summary>
    /// Shared by all renderings of one test: when the shipped files are checked in a loop, the
    /// first one that logs anything ends the test.
    /// </summary>
    private readonly RecordingLog log = new();

    // Our drawer makes the same SkiaSharp calls the library makes for this art, and today every file and fixture
    // comes out identical to the last bit. The slack left is for a path that reaches Skia built another way (an
    // arc parsed by Skia rather than by the library): one level in one channel on a few edge pixels. A real fault
    // (a wrong bounding box, transform, opacity or clip) moves whole areas, by several levels or on several
    // per cent of the pixels.
    private const int MaxChannelDifference = 1;
    /// <summary>
    /// At scale 1 a fixture of 120 x 100 has 12,000 pixels, so at most 12 of them may differ.
    /// </summary>
    private const double MaxShareDiffering = 0.001;

    /// <summary>
    /// Builds the builder's input from text alone, with the size read from the SVG header as for a
    /// real file. The name hides System.IO.File within this class, which is why the file reads
    /// below spell out the namespace.
    /// </summary>
    private static SvgAtlasBuilder.ArtFile File(string name, string text) =>
        new(name, Encoding.UTF8.GetBytes(text), SpriteCatalog.ReadSvgHeader(name, text));

    /// <summary>The largest channel difference between two renderings and the share of pixels that differ at all.</summary>
    private static (int max, double share) Difference(SKBitmap a, SKBitmap b)
    {
        // Checked first because the loop below indexes both bitmaps with the length of one.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Reads each pixel as one 32-bit number, which relies on four bytes a pixel. The channel
        // order does not matter, since the same byte is compared on both sides.
        var pa = MemoryMarshal.Cast<byte, uint>(a.GetPixelSpan());
        var pb = MemoryMarshal.Cast<byte, uint>(b.GetPixelSpan());
        int max = 0, differing = 0;
        for (var i = 0; i < pa.Length; i++)
        {
            var worst = 0;
            for (var shift = 0; shift < 32; shift += 8)
            {
                // The casts come before the subtraction because unsigned numbers would wrap: 5 - 6
                // would give 4,294,967,295 instead of a difference of 1.
                worst = Math.Max(worst, Math.Abs((int)((pa[i] >> shift) & 0xFF) - (int)((pb[i] >> shift) & 0xFF)));
            }

            max = Math.Max(max, worst);
            // A pixel counts once, however many of its channels differ.
            differing += worst > 0 ? 1 : 0;
        }

        return (max, differing / (double)pa.Length);
    }

    /// <summary>Draws a file both ways at each scale and fails with the worst difference when they are not the same.</summary>
    private void AssertDrawnAsTheLibraryDraws(string name, string text)
    {
        // The uneven scale puts edges that lie on whole pixels at scale 1 between pixels, where
        // smoothing shows small errors in position.
        foreach (var scale in new[] { 1f, 2.37f })
        {
            var file = File(name, text);
            // Bitmaps hold native memory, so both are released on each pass and do not pile up
            // over all the shipped files.
            using var ours = SvgAtlasBuilder.RasteriseOne(file, scale, log);
            using var library = SvgAtlasBuilder.RasteriseWithLibrary(file, text, scale, log);
            Assert.NotNull(ours);
            Assert.NotNull(library);

            // Both must draw something, or an empty rendering would agree with an empty one.
            Assert.Contains(library.Pixels, p => p.Alpha > 0);
            var (max, share) = Difference(ours, library);
            Assert.True(max <= MaxChannelDifference && share <= MaxShareDiffering, $"{name} at {scale}: channels differ by up to {max} on {share:P2} of the pixels");
        }

        // The drawer took it: no line about falling back to the library.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_shipped_file_is_drawn_by_our_drawer_as_the_library_draws_it()
    {
        var files = Directory.GetFiles(ArtFolder, "*.svg", SearchOption.AllDirectories);
        // Without this, a wrong folder would let the test pass after comparing next to nothing.
        Assert.True(files.Length > 100);
        foreach (var path in files)
        {
            AssertDrawnAsTheLibraryDraws(Path.GetRelativePath(ArtFolder, path), System.IO.File.ReadAllText(path));
        }
    }

    /// <summary>
    /// By default the view box matches the size, so one unit is one pixel at scale 1; a fixture
    /// that tests the mapping passes its own size.
    /// </summary>
    private static string Svg(string body, string size = """width="120" height="100" viewBox="0 0 120 100" """) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" {size}>{body}</svg>""";

    /// <summary>
    /// The middle stop is off centre and partly transparent between opaque ends, so position,
    /// colour and opacity all have to be blended correctly.
    /// </summary>
    private const string Stops = """<stop offset="0" stop-color="#FF3B4E"/><stop offset="0.4" stop-color="#2CA8D4" stop-opacity="0.6"/><stop offset="1" stop-color="#FFD23F"/>""";

    /// <summary>
    /// The name only labels a failure. In the first fixture the curve runs from y 30 to 30 with its
    /// control point at -10, so it peaks at 7.5 - 5 + 7.5 = 10: the gradient's box starts at 10,
    /// not -10. In the last, a view box of 100 x 80 goes into 200 x 120, so by SVG's default rule
    /// the scale is the smaller of 2 and 1.5, and 25 units stay free on the left and right.
    /// </summary>
    public static TheoryData<string, string> Fixtures => new()
    {
        // The box a gradient spans is the shape's own, before the rotated, scaled group puts it in place;
        // a curve's box is where the curve goes, not where its control points are.
        { "box gradient in a turned group", Svg($"""<defs><linearGradient id="a" x1="0.2" y1="0" x2="0.8" y2="1">{Stops}</linearGradient></defs><g transform="rotate(25 60 50) scale(0.9 0.7)"><path d="M20 30 Q60 -10 100 30 L100 80 L20 80 Z" fill="url(#a)" stroke="url(#a)" stroke-width="6"/></g>""") },
        { "radial gradient on a wide box", Svg($"""<radialGradient id="r" cx="0.38" cy="0.35" r="0.7">{Stops}</radialGradient><ellipse cx="60" cy="50" rx="55" ry="25" fill="url(#r)"/>""") },
        { "clip path in a moved group", Svg("""<clipPath id="c"><path d="M10 10 L90 20 L80 90 Z"/><rect x="60" y="5" width="50" height="30" transform="rotate(10)"/></clipPath><g transform="translate(8 4)" clip-path="url(#c)"><rect width="120" height="100" fill="#1F7493"/><circle cx="70" cy="40" r="30" fill="#86D3EE"/></g>""") },
        { "transform lists", Svg("""<rect x="10" y="10" width="30" height="20" fill="#2E7" transform="matrix(1 0.2 -0.3 1 12 4) skewX(12)"/><rect x="50" y="40" width="30" height="20" fill="#E27" transform="translate(10,-5)rotate(-15) skewY(-10) scale(1.2 .8)"/><circle cx="20" cy="70" r="12" fill="blue" transform="scale(1.5)"/>""") },
        { "stroke joins and caps", Svg("""<g fill="none" stroke="#000" stroke-width="7"><path d="M10 20 L40 60 L70 20" stroke-linejoin="miter" stroke-miterlimit="10"/><path d="M10 50 L40 90 L70 50" stroke-linejoin="bevel" stroke-linecap="square"/><path d="M80 90 L95 20 L110 90" stroke-linejoin="round" stroke-linecap="round"/><line x1="80" y1="8" x2="115" y2="8"/><polyline points="5,95 30,80 55,95"/></g>""") },
        { "opacity stacked on colours and gradients", Svg($"""<linearGradient id="g" x1="0" y1="0" x2="0" y2="1">{Stops}</linearGradient><rect width="120" height="100" fill="#336699"/><g fill="#FFFFFF" fill-opacity="0.5" stroke="#000000" stroke-opacity="0.3" stroke-width="5"><rect x="10" y="10" width="50" height="40" rx="8"/><rect x="40" y="30" width="60" height="50" rx="6" ry="14" fill="url(#g)" fill-opacity="0.7"/><circle cx="30" cy="75" r="18" fill-opacity="0.9"/></g>""") },
        { "blurred colours", Svg("""<filter id="b" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="3.5"/></filter><polygon points="60,12 106.8,39 106.8,93 60,120 13.2,93 13.2,39" fill="#FF3B4E" fill-opacity="0.8" stroke="#2CA8D4" stroke-width="8" stroke-linejoin="round" filter="url(#b)" transform="translate(0 -10)"/>""") },
        { "defaults and shorthands", Svg("""<linearGradient id="d"><stop offset="10%" stop-color="#F00"/><stop offset="90%" stop-color="#00F"/></linearGradient><linearGradient id="p" x1="0%" y1="100%" x2="100%" y2="0%"><stop offset="0" stop-color="#0F0"/><stop offset="1" stop-color="#FFF" stop-opacity="0.2"/></linearGradient><rect x="5" y="5" width="70" height="40" ry="12" fill="url(#d)"/><rect x="40" y="50" width="75" height="45" fill="url(#p)" stroke="gray" stroke-width="3"/><circle cx="20" cy="75" r="15"/>""") },
        { "view box off the origin and another size", Svg("""<path d="M10 10 h40 v30 a15 15 0 0 1 -40 0 z" fill="#0A0" fill-rule="evenodd"/><path d="M20 20 h80 v60 h-80 z M40 40 h40 v20 h-40 z" fill="#C60" fill-rule="evenodd"/>""", """width="200" height="120" viewBox="5 5 100 80" """) },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Tricky_drawings_come_out_as_the_library_draws_them(string name, string text) =>
        AssertDrawnAsTheLibraryDraws(name, text);

    /// <summary>
    /// The cases cover an unknown element, attribute and value, a reference to an id that does not
    /// exist, and stray text. The second argument is what the log line must name, so a maintainer
    /// can see which construct kept the drawer from taking the file.
    /// </summary>
    [Theory]
    [InlineData("""<text x="10" y="20">Hi</text>""", "element <text>")]
    [InlineData("""<rect width="10" height="10" style="fill:red"/>""", "attribute style on <rect>")]
    [InlineData("""<style>rect { fill: red }</style><rect width="10" height="10"/>""", "element <style>")]
    [InlineData("""<rect width="10" height="10" fill="currentColor"/>""", "fill \"currentColor\"")]
    [InlineData("""<linearGradient id="g" gradientTransform="rotate(90)"><stop offset="0"/></linearGradient><rect width="10" height="10" fill="url(#g)"/>""", "attribute gradientTransform on <linearGradient>")]
    [InlineData("""<rect width="10" height="10" fill="url(#nowhere)"/>""", "url(#nowhere)")]
    [InlineData("""<g opacity="0.5"><rect width="10" height="10"/></g>""", "attribute opacity on <g>")]
    [InlineData("""<g><rect width="10" height="10"/>Hi</g>""", "text in <g>")]
    public void A_file_with_what_the_drawer_does_not_know_is_drawn_by_the_library(string body, string unknown)
    {
        var text = Svg(body);
        using var bitmap = SvgAtlasBuilder.RasteriseOne(File("odd", text), 1, log);

        Assert.NotNull(bitmap);
        var line = Assert.Single(log.Lines);
        Assert.Contains("odd.svg", line, StringComparison.Ordinal);
        Assert.Contains(unknown, line, StringComparison.Ordinal);
        using var library = SvgAtlasBuilder.RasteriseWithLibrary(File("odd", text), text, 1, new RecordingLog());
        // No tolerance here: after the fallback both bitmaps come from the library, so every byte
        // must agree.
        Assert.Equal(library!.Bytes, bitmap.Bytes);
    }

    /// <summary>
    /// None of these is well-formed XML: an unclosed element, a mismatched end tag, a repeated
    /// attribute, a second root and an unquoted value. Unlike an unknown construct, they give no
    /// bitmap at all.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10">""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><g><rect/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" fill="red" fill="blue"/>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"></svg><svg/>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width=10/></svg>""")]
    public void A_malformed_file_is_skipped_with_one_line(string text)
    {
        // The sprite's size is given by hand instead of going through File, so the header reader
        // never sees the bad text and the null comes from RasteriseOne itself.
        var bitmap = SvgAtlasBuilder.RasteriseOne(new SvgAtlasBuilder.ArtFile("bad", Encoding.UTF8.GetBytes(text), new Sprite("bad", 10, 10, default)), 1, log);

        Assert.Null(bitmap);
        var line = Assert.Single(log.Lines);
        Assert.Contains("bad.svg", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_cold_start_of_the_shipped_game_does_not_load_the_svg_library()
    {
        using var temp = new TempFolder();
        // A data folder of its own holds no cache from an earlier run, so the art really has to be
        // rasterised. The frame limit makes the game quit by itself in the end, but it must still
        // be running when its memory map is read below.
        using var game = GameProcess.Start(["--window", "540x960", "--data-dir", temp.File("data"), "--quit-after-frames", "3000"]);

        // The first screen's art is rasterised before the first frame; by then every file has been drawn.
        Assert.True(game.WaitFor(() => game.Output.Contains("first frame after", StringComparison.Ordinal) && game.Output.Contains("rasterised into", StringComparison.Ordinal),
            TimeSpan.FromSeconds(30)), "the game did not rasterise its art and draw:\n" + game.Output);
        // Linux lists here the files mapped into the process, including assemblies the runtime has
        // loaded from disk.
        var maps = System.IO.File.ReadAllText($"/proc/{game.Id}/maps");

        // Proves the map was read and does show loaded libraries; without it, the absences checked
        // next could come from an empty or unsuitable listing.
        Assert.Contains("libSkiaSharp", maps, StringComparison.Ordinal);
        // The leading slash ties each match to the start of a file name, so another assembly whose
        // name merely ends the same way does not count.
        foreach (var library in new[] { "/Svg.dll", "/Svg.Skia.dll", "/Svg.Model.dll", "/ExCSS.dll" })
        {
            Assert.DoesNotContain(library, maps, StringComparison.Ordinal);
        }
    }
}

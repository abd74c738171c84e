/*
 * Covers two stages of loading SVG art: SvgRootTag.Read extracts the attributes of the root start
 * tag from text, and SpriteCatalog.LoadSvgFolder uses a folder of such files to register sprites
 * with size and border. Malformed text makes the reader throw, whereas the folder load logs the
 * file and carries on.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public sealed class SpriteCatalogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hexfill-art-").FullName;

    public static TheoryData<string, string, string> RootTags => new()
    {
        // text, attribute, value
        { """<svg width="40" height="20"/>""", "width", "40" },
        { "\uFEFF<?xml version='1.0' encoding='UTF-8'?>\n<!-- made by hand -->\n<svg viewBox='0 0 30 10'>", "viewBox", "0 0 30 10" },
        { """<!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "x.dtd" [ <!ENTITY a "]>"> ]><svg data-slice="1 2 3 4">""", "data-slice", "1 2 3 4" },
        { """<svg:svg xmlns:svg="http://www.w3.org/2000/svg" width = "5px" >""", "width", "5px" },
        { """<svg id="a&amp;b&#x41;&#66;&lt;">""", "id", "a&bAB<" },
    };

    [Theory]
    [MemberData(nameof(RootTags))]
    public void The_root_start_tag_is_read_past_the_prolog(string text, string attribute, string value)
    {
        // The rows put a byte order mark, a comment or a DOCTYPE with "]>" inside a quoted entity
        // before the tag. Values come back decoded, so &#x41; reads as A.
        Assert.Equal(value, SvgRootTag.Read(text)[attribute]);
    }

    [Theory]
    [InlineData("this is not an svg")]
    [InlineData("<svg width=\"40\"")]
    [InlineData("<svg width=40>")]
    [InlineData("<svg width=\"40\"height=\"2\">")]
    [InlineData("<!-- never closed <svg>")]
    [InlineData("<svg id=\"&bogus;\">")]
    public void A_file_without_a_complete_root_start_tag_is_refused(string text)
    {
        // Refused are unquoted values, attributes without a space between them, unknown entities,
        // and tags or comments that never end.
        Assert.Throws<FormatException>(() => SvgRootTag.Read(text));
    }

    [Fact]
    public void The_folder_gives_sizes_borders_and_names_and_skips_what_it_cannot_read()
    {
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        // The "px" suffix is dropped, so this sprite is 40 x 20. The panel below has no width or
        // height and takes its 30 x 60 from the viewBox.
        File.WriteAllText(Path.Combine(folder, "red.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="40px" height="20"><rect/></svg>""");
        File.WriteAllText(Path.Combine(folder, "ui", "panel.svg"), """<svg viewBox="0 0 30 60" data-slice="10,11 12 13"/>""");

        // The root tag only after a long comment: further than the part of the file read first.
        File.WriteAllText(Path.Combine(folder, "late.svg"), "<!--" + new string('x', 20000) + "--><svg width=\"7\" height=\"8\">" + new string(' ', 5000) + "</svg>");
        File.WriteAllText(Path.Combine(folder, "broken.svg"), "not an svg");
        // A well-formed root tag is not enough: without width, height or viewBox there is no size,
        // so the file is logged and skipped.
        File.WriteAllText(Path.Combine(folder, "sizeless.svg"), "<svg/>");
        var log = new List<string>();

        var catalog = new SpriteCatalog();
        catalog.LoadSvgFolder(folder, log.Add);

        Assert.Equal(3, catalog.Count);
        Assert.Equal((40f, 20f), (catalog.Get("red")!.width, catalog.Get("red")!.height));
        // The key is the path below the folder, with a forward slash and no extension. Slice
        // numbers may be separated by commas or spaces and keep their order in the border.
        Assert.Equal((30f, 60f, new Vector4(10, 11, 12, 13)), (catalog.Get("ui/panel")!.width, catalog.Get("ui/panel")!.height, catalog.Get("ui/panel")!.border));
        Assert.Equal((7f, 8f), (catalog.Get("late")!.width, catalog.Get("late")!.height));
        Assert.Equal(2, log.Count);
        Assert.Contains(log, l => l.Contains("broken.svg", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("sizeless.svg", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

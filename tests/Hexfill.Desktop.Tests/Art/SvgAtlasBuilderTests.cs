/*
 * Runs SvgAtlasBuilder and AtlasCache against real files in a temporary folder. The constructor
 * writes two good drawings and one broken one, and each test then calls Build one or more times on
 * that folder. FromCache tells whether a call rasterised the art or read back what an earlier call
 * had stored, so the order of the builds within a test matters. The cache tests damage, block or
 * outdate the stored pixel file or its JSON index between builds, then check that the next build
 * rasterises again and, in most of them, that the one after it is warm.
 */
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Art;

public sealed class SvgAtlasBuilderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from these three files.
    /// The red sprite states its width and height, the slice gives only a view box, and the broken
    /// file must cost a log line, not the whole build.
    /// </summary>
    public SvgAtlasBuilderTests()
    {
        Directory.CreateDirectory(Art("sub"));
        File.WriteAllText(Art("red.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="40" height="20" fill="#FF0000"/></svg>""");
        File.WriteAllText(Art("sub/slice.svg"), """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 30 30" data-slice="10 10 10 10"><rect width="30" height="30" fill="#0000FF"/></svg>""");
        File.WriteAllText(Art("broken.svg"), "this is not an svg");
    }

    private string ArtFolder => temp.File("art");

    /// <summary>
    /// The constructor does not create this folder, so the first build that names it is a cold one.
    /// </summary>
    private string Cache => temp.File("cache");

    private string Art(string name) => Path.Combine(ArtFolder, name);

    private static (byte r, byte g, byte b, byte a) Pixel(AtlasImage atlas, int x, int y)
    {
        // Rows follow one another with four bytes a pixel: in an atlas 64 wide, (3, 2) starts at
        // ((2 * 64) + 3) * 4 = 524.
        var i = ((y * atlas.Width) + x) * 4;
        return (atlas.Pixels[i], atlas.Pixels[i + 1], atlas.Pixels[i + 2], atlas.Pixels[i + 3]);
    }

    [Fact]
    public void Each_sprite_is_rasterised_at_the_scale_with_its_edge_repeated_around_it()
    {
        var atlas = SvgAtlasBuilder.Build(ArtFolder, 0.5f, cacheFolder: null, log);

        Assert.False(atlas.FromCache);
        var red = atlas.Regions["red"];
        Assert.Equal((20, 10, 0.5f), (red.Width, red.Height, red.ScaleX));
        Assert.Equal((255, 0, 0, 255), Pixel(atlas, red.X + 10, red.Y + 5));

        // Filtering at the region's border must not reach a neighbour: the padding repeats the edge.
        Assert.Equal((255, 0, 0, 255), Pixel(atlas, red.X - 1, red.Y - 1));
        // X + Width and Y + Height are the first column and row past the region, so with the check
        // above two opposite corners of the padding are covered.
        Assert.Equal((255, 0, 0, 255), Pixel(atlas, red.X + red.Width, red.Y + red.Height));

        // The key is the path below the art folder, with a forward slash and no extension. The
        // file has no width or height, so its size comes from the view box: 30 * 0.5 = 15.
        var slice = atlas.Regions["sub/slice"];
        Assert.Equal((15, 15), (slice.Width, slice.Height));
        Assert.Equal((0, 0, 255, 255), Pixel(atlas, slice.X + 7, slice.Y + 7));

        var white = atlas.Regions[AtlasImage.WhiteRegion];
        Assert.Equal((255, 255, 255, 255), Pixel(atlas, white.X + 1, white.Y + 1));

        Assert.False(atlas.Regions.ContainsKey("broken"));
        Assert.Contains(log.Lines, l => l.Contains("broken.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void A_warm_start_reads_the_cache_and_a_changed_file_or_scale_rasterises_again()
    {
        var cold = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);
        var warm = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);

        Assert.False(cold.FromCache);
        Assert.True(warm.FromCache);
        Assert.Equal(cold.Pixels, warm.Pixels);
        // Sorted by key because the order in which a dictionary lists its entries is no part of
        // what the cache promises.
        Assert.Equal(cold.Regions.OrderBy(r => r.Key), warm.Regions.OrderBy(r => r.Key));

        // Building at another scale must not push out the first: 0.5 is still warm afterwards.
        Assert.False(SvgAtlasBuilder.Build(ArtFolder, 0.75f, Cache, log).FromCache);
        Assert.True(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);

        // The new text is exactly as long as the old one, so the file's length alone would not
        // give the change away.
        File.WriteAllText(Art("red.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="40" height="20" fill="#00FF00"/></svg>""");
        var changed = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);
        Assert.False(changed.FromCache);
        var red = changed.Regions["red"];
        Assert.Equal((0, 255, 0, 255), Pixel(changed, red.X + 10, red.Y + 5));
    }

    [Fact]
    public void An_atlas_returned_before_its_cache_is_written_is_cached_all_the_same()
    {
        var cold = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log, waitForCache: false);

        Assert.False(cold.FromCache);
        // The index file is taken as the sign that the write is complete, so the pixels must be in
        // place by the time it appears. On a timeout the loop just ends, and the warm build below
        // fails the test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(Path.ChangeExtension(AtlasCache.PixelFile(Cache, 0.5f), ".json")) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        var warm = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);
        Assert.True(warm.FromCache);
        Assert.Equal(cold.Pixels, warm.Pixels);
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp"));
    }

    [Fact]
    public void A_damaged_cache_is_rebuilt()
    {
        SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);
        var pixels = AtlasCache.PixelFile(Cache, 0.5f);
        var good = File.ReadAllBytes(pixels);

        // Cut short, and the right length with one pixel changed: both are rebuilt, never drawn.
        File.WriteAllBytes(pixels, good[..^4]);
        Assert.False(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);
        // The build above wrote the cache afresh, so this file is whole again. Flipping one bit
        // changes the byte whatever it held (0xFF becomes 0xBF) and keeps the length, so only a
        // check of the contents can notice.
        var flipped = File.ReadAllBytes(pixels);
        flipped[flipped.Length / 2] ^= 0x40;
        File.WriteAllBytes(pixels, flipped);
        var atlas = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);

        Assert.False(atlas.FromCache);
        Assert.Equal(good, atlas.Pixels);
        Assert.True(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);
    }

    [Fact]
    public void A_damaged_region_index_with_good_pixels_is_rebuilt()
    {
        SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);
        var index = Path.ChangeExtension(AtlasCache.PixelFile(Cache, 0.5f), ".json");
        var json = File.ReadAllText(index);
        var red = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).Regions["red"];

        // Still well-formed, still the right key and pixels: only where the red sprite sits is wrong.
        var damaged = json.Replace($"\"red\":[{red.X},", $"\"red\":[{red.X + 3},", StringComparison.Ordinal);
        // Replace returns the text untouched when it finds nothing, so a change in how the index
        // is written fails here, not in a puzzling way further down.
        Assert.NotEqual(json, damaged);
        File.WriteAllText(index, damaged);
        var atlas = SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log);

        Assert.False(atlas.FromCache);
        Assert.Equal(red, atlas.Regions["red"]);
        Assert.True(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);

        // Cut short, or a member of the wrong kind: rebuilt as well, never a crash.
        foreach (var broken in new[] { json[..(json.Length / 2)], json.Replace("\"width\":", "\"width\":\"wide\",\"x\":", StringComparison.Ordinal) })
        {
            // Both variants are made from the good text read at the start. The second is still
            // valid JSON, but its width is a string and the old number has moved to another
            // member.
            File.WriteAllText(index, broken);
            Assert.False(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);
        }
    }

    [Fact]
    public void A_cache_write_that_fails_leaves_no_temporary_files_and_low_disk_skips_it()
    {
        // A folder where the pixel file should go makes the final rename fail after both files were written.
        Directory.CreateDirectory(AtlasCache.PixelFile(Cache, 0.5f));
        // The atlas is returned even though storing it failed; the failure only shows in the log.
        Assert.False(SvgAtlasBuilder.Build(ArtFolder, 0.5f, Cache, log).FromCache);
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp"));
        Assert.Contains(log.Lines, l => l.Contains("could not be cached", StringComparison.Ordinal));

        // With the disk nearly full the cache is not written at all: the settings need those bytes more.
        Directory.Delete(AtlasCache.PixelFile(Cache, 0.5f));
        var atlas = SvgAtlasBuilder.Build(ArtFolder, 0.5f, cacheFolder: null, log);
        // The pretended free space would hold the pixels and 1 MiB more, yet the write must be
        // refused: a reserve has to remain beyond the atlas's own size.
        AtlasCache.Save(Cache, "key", atlas, log, freeSpace: _ => atlas.Pixels.Length + (1 << 20));
        Assert.Empty(Directory.GetFiles(Cache));
        Assert.Contains(log.Lines, l => l.Contains("free", StringComparison.Ordinal));

        // The same call with ample space succeeds, which shows that space alone stopped the one
        // before.
        AtlasCache.Save(Cache, "key", atlas, log, freeSpace: _ => long.MaxValue);
        Assert.True(AtlasCache.TryLoad(Cache, 0.5f, "key", out _));
    }

    /// <summary>
    /// In the second case the side length is no obstacle, but 256 * 128 = 32,768 pixels is: at
    /// scale 8 the slice alone takes 240 * 240 = 57,600.
    /// </summary>
    [Theory]
    [InlineData(256, 1L << 30)] // the texture limit of the GPU
    [InlineData(8192, 256L * 128)] // the memory the atlas may take
    public void Art_too_large_for_one_texture_is_rasterised_at_the_largest_scale_that_fits(int maxTextureSize, long maxPixels)
    {
        // 40x20 and 30x30 authored pixels: at scale 8 the red sprite alone is 320 wide, more than either
        // limit takes; the atlas steps the scale down instead of dropping the art, and the renderer draws it larger.
        var atlas = SvgAtlasBuilder.Build(ArtFolder, 8f, Cache, log, maxTextureSize: maxTextureSize, maxPixels: maxPixels);

        // Scale stays what the caller asked for; the scale really used is in each region's ScaleX.
        Assert.Equal(8f, atlas.Scale);
        Assert.True(atlas.Width <= maxTextureSize && atlas.Height <= maxTextureSize && (long)atlas.Width * atlas.Height <= maxPixels);
        var red = atlas.Regions["red"];
        // A sprite 40 wide fits into 256 up to scale 6.4, hence the upper bound.
        Assert.InRange(red.ScaleX, 1f, 6.5f);
        Assert.Equal((255, 0, 0, 255), Pixel(atlas, red.X + (red.Width / 2), red.Y + (red.Height / 2)));
        Assert.True(atlas.Regions.ContainsKey("sub/slice"));
        Assert.True(SvgAtlasBuilder.Build(ArtFolder, 8f, Cache, log, maxTextureSize: maxTextureSize, maxPixels: maxPixels).FromCache);
    }

    /// <summary>
    /// With a reference height of 1920, 1000 gives 0.5208, or 8.33 sixteenths, which rounds up to
    /// 9/16 = 0.5625. The last two cases show the ends of the range: one sixteenth at least, 4 at
    /// most.
    /// </summary>
    [Theory]
    [InlineData(960, 0.5f)]
    [InlineData(1920, 1f)]
    [InlineData(1000, 0.5625f)] // rounded up to the next sixteenth, never blurrier than the screen
    [InlineData(10, 0.0625f)]
    [InlineData(100000, 4f)]
    public void The_art_scale_follows_the_interface_height_in_sixteenths(int fittedHeight, float scale)
    {
        Assert.Equal(scale, SvgAtlasBuilder.ScaleFor(fittedHeight, Hexfill.Game.Presentation.Kit.ScreenLayout.PortraitReference.Y));
    }

    public void Dispose() => temp.Dispose();
}

using Hexfill.Desktop.Art;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Art;

public sealed class SizedSpritesTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(FileResourceLoader.LocateAssets(), "art");

    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    public SizedSpritesTests()
    {
        // The board and a cell as shipped, in an art folder of their own.
        foreach (var name in new[] { "ui/board_bg", "cells/night/b1" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Art(name))!);
            File.Copy(Path.Combine(Shipped, name + ".svg"), Art(name));
        }
    }

    private string Art(string name) => Path.Combine(temp.File("art"), name + ".svg");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_sprite_drawn_at_a_size_is_what_the_atlas_holds_at_that_size_and_bad_asks_give_nothing()
    {
        var folder = temp.File("art");
        var catalog = new SpriteCatalog();
        catalog.LoadSvgFolder(folder);
        var sized = new SizedSprites(folder, catalog, log);

        // At the atlas's own size a copy has the atlas's pixels, so a sprite drawn from either looks the same.
        var atlas = SvgAtlasBuilder.Build(folder, 0.4375f, cacheFolder: null, log, catalog);
        foreach (var name in new[] { "ui/board_bg", "cells/night/b1" })
        {
            var r = atlas.Regions[name];
            var pixels = sized.Rasterise(name, r.Width, r.Height);
            Assert.NotNull(pixels);
            for (var row = 0; row < r.Height; row++)
            {
                Assert.True(pixels.AsSpan(row * r.Width * 4, r.Width * 4).SequenceEqual(atlas.Pixels.AsSpan((((r.Y + row) * atlas.Width) + r.X) * 4, r.Width * 4)), $"{name}, row {row}");
            }
        }

        // Any other size fills it: the board's corners are see-through, its middle is not.
        var board = sized.Rasterise("ui/board_bg", 301, 263)!;
        Assert.Equal(301 * 263 * 4, board.Length);
        Assert.Equal(0, board[3]);
        Assert.Equal(255, board[(((131 * 301) + 150) * 4) + 3]);

        // A sprite the catalogue does not have, no size, and a file gone since the catalogue was read.
        Assert.Null(sized.Rasterise("ui/none", 50, 50));
        Assert.Null(sized.Rasterise("cells/night/b1", 0, 50));
        File.Delete(Art("cells/night/b1"));
        Assert.Null(sized.Rasterise("cells/night/b1", 50, 58));
        Assert.Contains(log.Lines, l => l.Contains("cells/night/b1.svg is unreadable", StringComparison.Ordinal));
    }
}

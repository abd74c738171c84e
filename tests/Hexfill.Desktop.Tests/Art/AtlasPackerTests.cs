using CsCheck;
using Hexfill.Desktop.Art;

namespace Hexfill.Desktop.Tests.Art;

public class AtlasPackerTests
{
    [Fact]
    public void Packed_rectangles_lie_inside_the_texture_and_never_overlap()
    {
        Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300]).Array[1, 60].Sample(sizes =>
        {
            var list = sizes.Select(s => (s.Item1, s.Item2)).ToList();
            var positions = new (int x, int y)[list.Count];
            var (w, h) = AtlasPacker.Pack(list, positions);

            Assert.True(w > 0 && h > 0 && w <= 8192 && h <= 8192, $"{w}x{h}");
            for (var i = 0; i < list.Count; i++)
            {
                Assert.InRange(positions[i].x, 0, w - list[i].Item1);
                Assert.InRange(positions[i].y, 0, h - list[i].Item2);
                for (var j = i + 1; j < list.Count; j++)
                {
                    var apart = positions[i].x + list[i].Item1 <= positions[j].x || positions[j].x + list[j].Item1 <= positions[i].x
                        || positions[i].y + list[i].Item2 <= positions[j].y || positions[j].y + list[j].Item2 <= positions[i].y;
                    Assert.True(apart, $"rectangles {i} and {j} overlap");
                }
            }
        });
    }

    [Theory]
    [InlineData(16, 50, 50)] // squares of one size fill a rectangle exactly
    [InlineData(3, 300, 100)] // three wide strips stack: no texture twice as large as the art
    [InlineData(1, 90, 700)] // one sprite: the texture is just that sprite
    [InlineData(7, 33, 17)] // odd sizes: no rounding up to a power of two
    public void The_texture_is_no_larger_than_the_packed_art_needs(int count, int width, int height)
    {
        var positions = new (int x, int y)[count];
        var (w, h) = AtlasPacker.Pack(Enumerable.Repeat((width, height), count).ToList(), positions);

        Assert.Equal(count * width * height, w * h);
    }

    [Fact]
    public void Shorter_sprites_fill_the_room_left_beside_taller_ones()
    {
        // A tall sprite and many small ones: the small ones stack beside the tall one, not in rows below it.
        List<(int, int)> sizes = [(100, 400), .. Enumerable.Repeat((50, 50), 24)];
        var positions = new (int x, int y)[sizes.Count];
        var (w, h) = AtlasPacker.Pack(sizes, positions);

        Assert.True((long)w * h <= ((100L * 400) + (24L * 50 * 50)) * 1.05, $"{w}x{h}");
    }

    [Fact]
    public void Art_that_cannot_fit_reports_an_empty_size()
    {
        var positions = new (int x, int y)[2];

        Assert.Equal((0, 0), AtlasPacker.Pack([(300, 300), (300, 300)], positions, maxSize: 512));
    }
}

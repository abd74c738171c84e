using CsCheck;
using Hexfill.Desktop.Art;

namespace Hexfill.Desktop.Tests.Art;

public class AtlasPackerTests
{
    [Fact]
    public void Packed_rectangles_lie_inside_a_power_of_two_texture_and_never_overlap()
    {
        Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300]).Array[1, 60].Sample(sizes =>
        {
            var list = sizes.Select(s => (s.Item1, s.Item2)).ToList();
            var positions = new (int x, int y)[list.Count];
            var (w, h) = AtlasPacker.Pack(list, positions);

            Assert.True(w > 0 && (w & (w - 1)) == 0 && h > 0 && (h & (h - 1)) == 0, $"{w}x{h}");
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

    [Fact]
    public void Art_that_cannot_fit_reports_an_empty_size()
    {
        var positions = new (int x, int y)[2];

        Assert.Equal((0, 0), AtlasPacker.Pack([(300, 300), (300, 300)], positions, maxSize: 512));
    }
}

using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Board;

public class ClearAllocationTests
{
    [Fact]
    public void Emptying_four_lines_again_and_again_allocates_nothing_once_warmed_up()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var cells = new List<Block>();
        foreach (var line in new[] { f.play.GetEntireRow(4), f.play.GetEntireRow(3), f.play.GetEntireColumnL(4), f.play.GetEntireColumnR(4) })
        {
            foreach (var b in line)
            {
                if (!cells.Contains(b))
                {
                    cells.Add(b);
                }
            }
        }

        var sprite = ThemeManager.Instance.GetBlockSpriteWithTag("b2");
        void ClearAll()
        {
            for (var i = 0; i < cells.Count; i++)
            {
                cells[i].PlaceBlock(sprite, "b2");
            }

            for (var i = 0; i < cells.Count; i++)
            {
                cells[i].Clear();
            }

            // Long enough for every shrink, turn and fade (the background's ends at 0.65 s) to end and be removed.
            f.h.Advance(1f);
        }

        // The first clears make the tweens; from then on they are the same ones over again.
        ClearAll();
        ClearAll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var most = 0L;
        for (var i = 0; i < 5; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            ClearAll();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - start);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over five clears, {most} in the worst");

        // And each clear still ran whole: hidden, full size, background shown, nothing left animating.
        Assert.All(cells, c =>
        {
            Assert.False(c.isClearing);
            Assert.False(c.blockImage!.gameObject.activeSelf);
            Assert.Equal(1f, c.backgroundImage!.color.a);
            Assert.False(c.blockImage.gameObject.HasTweens());
        });
    }
}

using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Board;

public class ClearAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_four_lines_again_and_again_allocates_nothing_once_warmed_up(bool reduceMotion)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        if (ProfileManager.Instance.IsReduceMotionEnabled != reduceMotion)
        {
            ProfileManager.Instance.ToggleReduceMotion();
        }

        // Two rows and both diagonals through the centre: cells shared by two lines are emptied once.
        var rows = new List<int> { 4, 3 };
        var diagonal = new List<int> { 4 };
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
        bool sparked = false, flashed = false, shook = false;
        void ClearAll()
        {
            for (var i = 0; i < cells.Count; i++)
            {
                cells[i].PlaceBlock(sprite, "b2");
            }

            // The move's callout, flash and shake (a streak's label is made once per count, so the streak
            // starts over each time), then the lines' sparks and clears.
            f.play.clearFeedback!.OnMove(0, null);
            f.play.clearFeedback.OnMove(4, sprite);
            f.play.ClearRows(rows);
            f.play.ClearColumnsL(diagonal);
            f.play.ClearColumnsR(diagonal);

            f.h.Frame();
            var feedback = f.play.clearFeedback;
            sparked = feedback.liveSparkCount > 0;
            flashed = feedback.isFlashing;
            shook = feedback.isShaking;

            // Long enough for the last cell (0.27 s in) to shrink, turn and fade, and its background to come back.
            f.h.Advance(1.2f);
        }

        // The first clears make what a clear needs; from then on it is the same again.
        ClearAll();
        ClearAll();
        var allocating = 0;
        var total = 0L;
        for (var i = 0; i < 5; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            ClearAll();
            var used = GC.GetAllocatedBytesForCurrentThread() - start;
            total += used;
            allocating += used > 0 ? 1 : 0;
        }

        // A cost of the clear shows in every one of them. A single small one-off (a shared cache of another
        // test's world growing on this thread) is not what this checks.
        Assert.True(allocating <= 1 && total < 1024, $"{allocating} of five clears allocated, {total} bytes in all");

        // And each clear still ran whole: every cell free, hidden, full size, background shown, nothing left animating.
        Assert.False(f.play.isClearing);
        Assert.Equal((!reduceMotion, !reduceMotion, !reduceMotion), (sparked, flashed, shook));
        Assert.All(cells, c =>
        {
            Assert.True(c.isAvailable);
            Assert.False(c.isClearing);
            Assert.False(c.blockImage!.gameObject.activeSelf);
            Assert.Equal(1f, c.backgroundImage!.color.a);
            Assert.False(c.blockImage.gameObject.HasTweens());
        });
    }
}

/*
 * Starts a round in each listed mode and checks its cell count, its filled slots and the time bar,
 * which shows in Timed alone.
 */
using Hexfill.Game.Board;

namespace Hexfill.Game.Tests.Board;

public sealed class RoundStartTests
{
    /// <summary>
    /// A hexagon of side n has 3n(n-1)+1 cells: 61 for 5, 91 for 6.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, 61)]
    [InlineData(GameMode.Timed, 61)]
    [InlineData(GameMode.Blast, 61)]
    [InlineData(GameMode.Advance, 91)]
    [InlineData(GameMode.Tutorial, 61)]
    public void A_round_builds_its_board_and_fills_three_slots(GameMode mode, int cells)
    {
        var f = new RoundFixture();
        f.Start(mode);
        Assert.Equal(cells, f.play.allRows.Sum(r => r.Count));
        Assert.All(f.supply.allShapeContainers, s => Assert.NotNull(s.blockShape));
        Assert.Equal(mode == GameMode.Timed, f.ui.timeModeProgresssBar!.gameObject.activeSelf);
    }
}

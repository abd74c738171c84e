/*
 * Starts the game on a store that already holds a balance and checks that the balance stays within
 * 0 and int.MaxValue, stopping at either end: int.MaxValue - 5 plus 100 gives int.MaxValue instead
 * of wrapping negative.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Hardening;

public sealed class GemsLimitsTests
{
    [Theory]
    [InlineData(-50, 0, 0)]
    [InlineData(int.MinValue, 0, 0)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void The_balance_stays_between_zero_and_the_largest_number(int stored, int added, int expected)
    {
        var store = new MemoryKeyValueStore();
        // Written before the fixture is built, so the game starts with it as a saved balance.
        store.SetInt(StoredKeys.CurrentBalance, stored);
        var f = new SceneFixture(store);
        var gems = CurrencyManager.Instance;
        if (added > 0)
        {
            gems.AddGems(added);
        }

        Assert.Equal(expected, gems.GetCurrentGemsBalance());
        Assert.False(gems.DeductGems(-10), "a negative price must not pay the player");
        Assert.Equal(expected, gems.GetCurrentGemsBalance());
        if (added > 0)
        {
            Assert.Equal(expected, store.GetInt(StoredKeys.CurrentBalance));
        }
    }
}

/*
 * Checks the gem balance from its stored number to what the player sees. Setup prepares a store
 * and listens to the static OnCurrencyUpdated event, so the tests can compare the balance in
 * memory, the stored value and the announcements. The later tests follow a change outward: a
 * rewarded video that pays gems, a label that counts up to the new balance, and the burst of gems
 * that flies to a target and then destroys itself.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Player;

public sealed class CurrencyTests
{
    /// <summary>
    /// Null leaves the key out, as for a new player. A given balance is stored before
    /// CurrencyManager.Instance is first used here, so the manager can find it.
    /// </summary>
    private static (GameHarness h, CurrencyManager gems, List<int> events) Setup(int? stored = null)
    {
        var h = new GameHarness();
        if (stored is { } b)
        {
            h.store.SetInt(StoredKeys.CurrentBalance, b);
        }

        var events = new List<int>();
        CurrencyManager.OnCurrencyUpdated += events.Add;
        return (h, CurrencyManager.Instance, events);
    }

    [Fact]
    public void New_player_starts_with_the_default_gems_written_only_on_the_first_change()
    {
        var (h, gems, events) = Setup();
        Assert.Equal(240, gems.GetCurrentGemsBalance());
        Assert.False(h.store.HasKey(StoredKeys.CurrentBalance));
        // Adding zero still counts as a change: it writes the 240 that reading alone had not
        // stored.
        gems.AddGems(0);
        Assert.Equal(240, h.store.GetInt(StoredKeys.CurrentBalance, -1));
        Assert.Equal([240], events);
    }

    /// <summary>
    /// A price equal to the balance is allowed and leaves 0; one gem short changes nothing.
    /// </summary>
    [Theory]
    [InlineData(35, 35, true, 0)]
    [InlineData(34, 35, false, 34)]
    [InlineData(100, 35, true, 65)]
    public void Deduct_takes_gems_only_when_the_balance_allows(int balance, int price, bool ok, int after)
    {
        var (h, gems, events) = Setup(balance);
        gems.Initialise();
        // The balance is already loaded, so with the key removed its presence afterwards shows
        // whether DeductGems wrote it.
        h.store.DeleteKey(StoredKeys.CurrentBalance);
        Assert.Equal(ok, gems.DeductGems(price));
        Assert.Equal(after, gems.currentBalance);
        Assert.Equal(ok, h.store.HasKey(StoredKeys.CurrentBalance));
        Assert.Equal(ok ? [after] : [], events);
    }

    /// <summary>
    /// A negative amount is not taken off: -5 leaves 100, yet that 100 is saved and announced like
    /// any other result.
    /// </summary>
    [Theory]
    [InlineData(-5, 100)]
    [InlineData(0, 100)]
    [InlineData(7, 107)]
    public void Add_saves_and_announces_even_when_nothing_is_added(int amount, int after)
    {
        var (h, gems, events) = Setup(100);
        gems.Initialise();
        gems.AddGems(amount);
        Assert.Equal(after, h.store.GetInt(StoredKeys.CurrentBalance, -1));
        Assert.Equal([after], events);
    }

    /// <summary>
    /// The video reward is 35 gems, so 100 becomes 135; a video shown under the rescue tag leaves
    /// the balance as it was.
    /// </summary>
    [Theory]
    [InlineData("FreeGems", 135)]
    [InlineData("RescueGame", 100)]
    public void Only_a_free_gems_video_pays_the_video_reward(string tag, int after)
    {
        var (h, gems, _) = Setup(100);
        var go = new GameObject("Gems", h.world);
        go.AddComponent<CurrencyManager>();
        h.Frame();
        var ads = AdManager.Instance;
        ads.ShowRewardedWithTag(tag);
        ads.OnRewardedAdRewarded();
        Assert.Equal(after, gems.GetCurrentGemsBalance());
    }

    /// <summary>
    /// A rise of 35 over ten steps is 3 each in whole numbers, so the label climbs to 130 and then
    /// jumps to the exact 135. Going from 100 to 95 shows no value in between.
    /// </summary>
    [Theory]
    [InlineData(100, 135, "100,103,106,109,112,115,118,121,124,127,130,135")]
    [InlineData(100, 95, "100,95")]
    [InlineData(100, 100, "100")]
    public void Label_counts_to_the_new_balance_in_ten_steps(int from, int to, string expected)
    {
        var h = new GameHarness();
        h.store.SetInt(StoredKeys.CurrentBalance, from);
        var go = new GameObject("Balance", h.world);
        var label = go.AddComponent<Text>();
        go.AddComponent<CurrencyDisplay>().txtGemsBalance = label;
        // One frame lets the label take the starting balance, which is the first value recorded.
        h.Frame();

        var gems = CurrencyManager.Instance;
        if (to >= from)
        {
            gems.AddGems(to - from);
        }
        else
        {
            gems.DeductGems(from - to);
        }

        var shown = new List<string> { label.text };
        for (var i = 0; i < 90; i++)
        {
            h.Frame();
            // Only changes are recorded, so the expected list does not depend on how many frames
            // each value stays up.
            if (shown[^1] != label.text)
            {
                shown.Add(label.text);
            }
        }

        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void Label_is_grouped_after_a_refresh_and_plain_after_counting()
    {
        var culture = CultureInfo.CurrentCulture;
        // The comma in "1,240" depends on the culture, so it is fixed here and put back in the
        // finally block, where a failed assertion cannot carry it over to other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var h = new GameHarness();
            h.store.SetInt(StoredKeys.CurrentBalance, 1240);
            var go = new GameObject("Balance", h.world);
            var label = go.AddComponent<Text>();
            go.AddComponent<CurrencyDisplay>().txtGemsBalance = label;
            h.Frame();
            Assert.Equal("1,240", label.text);
            CurrencyManager.Instance.AddGems(10);
            h.Advance(1.3f);
            Assert.Equal("1250", label.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Flying_gems_land_one_after_another_and_the_burst_removes_itself()
    {
        var h = new GameHarness();
        var canvas = h.CreateCanvas();
        var burst = RewardAddAnimation.CreateTemplate(canvas.transform);
        var anim = burst.GetComponent<RewardAddAnimation>()!;
        // The checks below reach for index 9, so at least ten gems are needed.
        Assert.True(anim.allElements.Count >= 10);
        var target = new Vector3(2f, 3f, 0f);
        anim.PlayGemsBalanceUpdateAnimation(target, 0.2f);

        // Each gem flies 0.5 s; they leave 0.05 s apart after the delay, so the tenth lands at 1.15 s.
        h.Advance(0.75f);
        // At 0.75 s the first gem has landed, at 0.2 + 0.5 = 0.7 s, while the tenth only left at
        // 0.65 s and is still far away.
        Assert.True(Vector3.Distance(anim.allElements[0].position, target) < 0.05f);
        Assert.True(Vector3.Distance(anim.allElements[9].position, target) > 0.5f);
        h.Advance(0.42f);
        Assert.True(Vector3.Distance(anim.allElements[9].position, target) < 0.05f);
        // At 1.17 s the tenth gem is down but the burst is still there; it goes within the next
        // 0.1 s.
        Assert.False(burst.isDestroyed);
        h.Advance(0.1f);
        Assert.True(burst.isDestroyed);
    }
}

using System.Diagnostics;
using Hexfill.Desktop.Host;

namespace Hexfill.Desktop.Tests.Host;

public sealed class FrameWaitTests
{
    [Theory]
    [InlineData(-0.005)]
    [InlineData(0.0)]
    [InlineData(0.0001)]
    [InlineData(0.0017)]
    [InlineData(0.0157)]
    [InlineData(1.05)]
    public void The_wait_never_ends_before_its_deadline_and_a_past_one_returns_at_once(double wait)
    {
        var clock = Stopwatch.StartNew();
        var deadline = clock.Elapsed.TotalSeconds + wait;

        FrameWait.Until(clock, deadline);

        var now = clock.Elapsed.TotalSeconds;
        Assert.True(now >= deadline, $"returned {deadline - now:F6} s early");

        // A whole second's wait with fractions (the native sleep's seconds and nanoseconds both used)
        // must not become a much longer one; a loaded machine may still wake us late.
        Assert.True(now - Math.Max(0, wait) < 0.5, $"took {now:F3} s for a wait of {wait} s");
    }
}

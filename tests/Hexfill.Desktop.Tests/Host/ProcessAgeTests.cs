/*
 * Checks how the process's age is worked out, first on sample stat lines and then against the
 * runtime's own Process class.
 */
using System.Diagnostics;
using Hexfill.Desktop.Host;

namespace Hexfill.Desktop.Tests.Host;

public class ProcessAgeTests
{
    /// <summary>
    /// Counting starts after the last closing bracket, as a name may hold spaces and brackets.
    /// There the state letter is field 3, so the start is the 20th value: 12 in the second row.
    /// </summary>
    [Theory]
    [InlineData("4242 (hexfill) S 1 4242 4242 0 -1 4194560 9 0 0 0 0 0 0 0 20 0 1 0 98765 0 0", 98765L)]
    [InlineData("7 (a b) c) (d) R 1 7 7 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 12 0 0", 12L)]
    [InlineData("7 (short) S 1 7 7", null)]
    [InlineData("no brackets at all", null)]
    [InlineData("7 (x) S 1 7 7 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 -5 0 0", null)]
    public void The_start_is_the_twenty_second_field_counted_after_the_programs_name(string stat, long? ticks) =>
        Assert.Equal(ticks, ProcessAge.StartTicks(stat));

    [Fact]
    public void It_agrees_with_the_process_class()
    {
        using var self = Process.GetCurrentProcess();
        var expected = DateTime.Now - self.StartTime;
        var age = ProcessAge.Now();

        // Both count from the same start in clock ticks (a hundredth of a second each).
        Assert.InRange((age - expected).TotalMilliseconds, -50, 50);
        Assert.True(age > TimeSpan.Zero);
    }
}

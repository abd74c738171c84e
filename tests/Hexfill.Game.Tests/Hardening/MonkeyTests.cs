/*
 * Plays one MonkeyRun per seed in parallel and gathers the failure messages, so one bad seed does
 * not hide the others. When a replay seed is set, just that seed runs, with its events traced to
 * the test output.
 */
using Xunit.Abstractions;

namespace Hexfill.Game.Tests.Hardening;

public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_input_over_every_screen_breaks_no_rule()
    {
        var seeds = FuzzSize.ReplaySeed is { } one ? [one] : Enumerable.Range(1, FuzzSize.MonkeySeeds).Select(i => (ulong)i).ToArray();
        var runs = seeds.Select(s => new MonkeyRun(s)).ToArray();
        if (FuzzSize.ReplaySeed is not null)
        {
            runs[0].Trace = output.WriteLine;
        }

        // Filled from several threads at once, so the order of the messages does not follow the
        // seeds.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();

        // Each run has its own world; they share nothing, so they go side by side.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, run =>
        {
            try
            {
                run.Run(FuzzSize.MonkeyFramesPerSeed);
            }
            catch (MonkeyFailure f)
            {
                failures.Add(f.Message);
            }
        });

        output.WriteLine($"monkey: {seeds.Length} seeds, {runs.Sum(r => r.frames)} frames, {runs.Sum(r => r.events)} events, " +
            $"{runs.Sum(r => r.roundsStarted)} rounds started, {runs.Sum(r => r.piecesPlaced)} pieces placed, " +
            $"{runs.Sum(r => r.gameOvers)} game overs, {runs.Sum(r => r.restarts)} restarts");
        // Comes after the totals are written, so a failing run shows them too. The round count
        // below is a sum: a seed that starts none passes if others make up for it.
        Assert.True(failures.IsEmpty, string.Join("\n", failures));

        // The run must really have played, or it proved nothing about rounds.
        Assert.True(runs.Sum(r => r.roundsStarted) >= seeds.Length, "too few rounds started");
        Assert.True(runs.Sum(r => r.piecesPlaced) > 0, "no piece was ever placed");
    }
}

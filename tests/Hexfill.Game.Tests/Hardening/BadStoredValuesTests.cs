/*
 * Launches the game again and again on a store filled with broken values, and takes each launch
 * through a round, a spell in the background and a quit. Each trial has its own clock, store and
 * scene, while the generator and both mutators are shared, so a trial's values depend on the draws
 * before it. Any failure is reported with its stage and the values written.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Hexfill.Game.Tests.Hardening;

public sealed class BadStoredValuesTests(ITestOutputHelper output)
{
    [Fact]
    public void The_game_starts_and_plays_on_any_stored_values()
    {
        var trials = FuzzSize.Full ? 600 : 150;
        var rng = new Random(4242);
        var settings = new GameHarness().resources.Load<GamePlaySettings>("GamePlaySettings")!;
        var rounds = new SavedRoundMutator(rng, settings);
        var values = new StoredValueMutator(rng, rounds);
        var valuesTried = 0;
        for (var t = 0; t < trials; t++)
        {
            var clock = new FakeClock(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddDays(rng.Next(0, 900)).AddMinutes(rng.Next(1440)));
            var store = new MemoryKeyValueStore();
            var written = values.Fill(store, clock.Now);
            valuesTried += written.Count;
            var mode = GamePlayScreen.PlayableModes[t % 4];
            // Kept outside the try and updated before each stage, so the catch can name the one
            // that failed.
            var step = "launch";
            try
            {
                var h = new GameHarness(new HarnessOptions { store = store, clock = clock, seed = (ulong)t });
                GameScene.Build(h.world);
                // One instance serves all three checks, because the score and stuck-round rules
                // compare with what earlier checks recorded.
                var rules = new GameInvariants();
                rules.Watch(h.world);
                h.Frame();
                h.Advance(1f);
                Check(h, rules, "after launch");

                step = "a round";
                GamePlayScreen.StartRound(mode);
                h.Advance(1.5f);
                Check(h, rules, "in a round");

                step = "a day away";
                h.Pause(true);
                // The clock moves 1 to 71 hours while the game is paused, so the return may fall
                // on the same date or up to three dates later.
                h.MoveClock(TimeSpan.FromHours(rng.Next(1, 72)));
                h.Pause(false);
                h.Advance(1f);
                Check(h, rules, "back from the background");

                step = "quit";
                h.world.NotifyQuit();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Trial {t} ({mode}) failed at {step}: {e.Message}\nStored: {string.Join("; ", written)}", e);
            }
        }

        output.WriteLine($"stored values: {trials} launches, {valuesTried} broken values under the game's keys");
    }

    /// <summary>
    /// CheckLive leaves out the stored gem balance and the stored rounds. Throwing here hands the
    /// message to the trial's catch, which adds the trial number and stored values.
    /// </summary>
    private static void Check(GameHarness h, GameInvariants rules, string when)
    {
        // The values the test planted are not the game's doing; what the game holds and shows is.
        var broken = rules.CheckLive(h.world);
        if (broken is not null)
        {
            throw new InvalidOperationException(when + ": " + broken);
        }
    }
}

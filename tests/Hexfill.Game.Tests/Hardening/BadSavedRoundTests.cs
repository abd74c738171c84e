/*
 * Runs damaged saved rounds through the game at two depths: the reader alone, then a stored text
 * taken through a whole round start in a built scene. SavedRoundMutator damages a valid text for
 * one mode, and GameInvariants judges the scene both after the start and after saving again. A
 * last test plants negative counters by hand. The random seeds are fixed, but one generator runs
 * through a whole loop, so text 500 comes out the same only when the 500 before it are drawn
 * first.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Screens;
using Xunit.Abstractions;

namespace Hexfill.Game.Tests.Hardening;

public sealed class BadSavedRoundTests(ITestOutputHelper output)
{
    private static GamePlaySettings Settings(GameHarness h) => h.resources.Load<GamePlaySettings>("GamePlaySettings")!;

    [Fact]
    public void The_reader_turns_every_broken_text_into_a_record_or_a_reason()
    {
        var h = new GameHarness();
        var settings = Settings(h);
        var rng = new Random(20251);
        var mutator = new SavedRoundMutator(rng, settings);
        int read = 0, refused = 0;
        for (var i = 0; i < FuzzSize.MutatedRounds; i++)
        {
            var mode = GamePlayScreen.PlayableModes[i % 4];
            var text = mutator.Mutate(mutator.Valid(mode), mode, out var kind);
            ProgressData? data;
            string? error;
            try
            {
                // The reader has to report bad text through a null result and an error, so an
                // exception counts as a failure and is wrapped with the index and mutation kind
                // needed to find the text again.
                data = ProgressDataJson.Read(text, out error);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Text {i} ({kind}) threw {e.GetType().Name}: {Shorten(text)}", e);
            }

            if (data is null)
            {
                Assert.False(string.IsNullOrEmpty(error), $"text {i} ({kind}) was refused without a reason");
                refused++;
            }
            else
            {
                read++;
            }
        }

        output.WriteLine($"saved-round reader: {FuzzSize.MutatedRounds} mutated texts, {read} read, {refused} refused");
        // Both outcomes must occur, or the run would have exercised only one side of the reader.
        Assert.True(read > 0 && refused > 0);
    }

    [Fact]
    public void A_round_starts_from_any_stored_text_and_fits_its_board()
    {
        var rng = new Random(777);
        int fresh = 0, restored = 0;
        for (var i = 0; i < FuzzSize.MutatedRoundStarts; i++)
        {
            var mode = GamePlayScreen.PlayableModes[i % 4];
            var f = new SceneFixture();
            var mutator = new SavedRoundMutator(rng, f.round.gamePlaySettings ?? Settings(f.h));
            var text = mutator.Mutate(mutator.Valid(mode), mode, out var kind);
            // The reader's own verdict, taken before the start, decides below which log count and
            // score the round must show.
            var readable = ProgressDataJson.Read(text, out _) is not null;
            f.h.store.SetString(GameProgressTracker.GetKey(mode), text);
            var rules = new GameInvariants();
            // Watch has to subscribe before StartRound, because the score rule takes a new
            // baseline when the count of started rounds changes.
            rules.Watch(f.h.world);
            // Taken once the scene is built, so lines logged during set-up are not counted against
            // the round start.
            var logged = f.h.Log.Count;
            try
            {
                GamePlayScreen.StartRound(mode);
                f.h.Advance(1.2f);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Round start {i} ({mode}, {kind}) failed: {Shorten(text)}", e);
            }

            // A stored text still equal to the planted one is skipped here, since the game did not
            // write it.
            var broken = rules.Check(f.h.world, planted: text);
            Assert.True(broken is null, $"round start {i} ({mode}, {kind}): {broken}\n{Shorten(text)}");

            // What the game writes back from whatever it restored must be a round that fits.
            GameProgressTracker.Instance.SaveProgress();
            // Without the planted text the exemption is gone, so every stored round is judged,
            // even one identical to what was planted.
            broken = rules.Check(f.h.world);
            Assert.True(broken is null, $"round start {i} ({mode}, {kind}), saved again: {broken}\n{Shorten(text)}");

            // An unreadable text is named once in the log and the round begins afresh.
            var lines = f.h.Log.Skip(logged).Count(l => l.Contains(StoredKeys.GameProgressPrefix, StringComparison.Ordinal));
            if (readable)
            {
                restored++;
                Assert.True(lines <= 1, $"round start {i} ({kind}) logged {lines} lines about the saved round");
            }
            else
            {
                fresh++;
                Assert.True(lines == 1, $"round start {i} ({kind}) logged {lines} lines about the unreadable round");
                Assert.Equal(0, f.round.scoreManager!.GetScore());
            }
        }

        output.WriteLine($"saved-round starts: {FuzzSize.MutatedRoundStarts} rounds, {restored} restored, {fresh} started afresh");
    }

    [Theory]
    [InlineData("score")]
    [InlineData("totalLinesCompleted")]
    [InlineData("totalShapesPlaced")]
    [InlineData("remainingTimer")]
    public void A_negative_stored_counter_restores_as_zero(string counter)
    {
        // In the "score" case the text carries that key twice, first 7 and then -40. The text must
        // still be readable, as a null result would fail on the next line.
        var data = ProgressDataJson.Read("{\"gridData\":[],\"score\":7,\"" + counter + "\":-40}", out _)!;
        int[] all = [data.score, data.totalLinesCompleted, data.totalShapesPlaced, data.remainingTimer];
        Assert.All(all, v => Assert.True(v >= 0, $"{counter} restored as {v}"));

        // And a round restored from it never shows or saves a score below zero.
        var f = new SceneFixture();
        f.h.store.SetString(GameProgressTracker.GetKey(GameMode.Classic), "{\"score\":-500}");
        GamePlayScreen.StartRound(GameMode.Classic);
        f.h.Advance(1f);
        Assert.Equal(0, f.round.scoreManager!.GetScore());
        GameProgressTracker.Instance.SaveProgress();
        // Reads the store rather than the live score, so it covers what SaveProgress wrote over
        // the planted -500.
        Assert.Equal(0, ProgressDataJson.Read(f.h.store.GetString(GameProgressTracker.GetKey(GameMode.Classic)), out _)!.score);
    }

    /// <summary>
    /// Keeps failure messages short but states the full length: 401 characters become the first 400
    /// followed by "... (401 chars)".
    /// </summary>
    private static string Shorten(string text) => text.Length > 400 ? text[..400] + $"... ({text.Length} chars)" : text;
}

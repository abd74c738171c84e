/*
 * Checks which pieces the supply draws and when it hands them to the three slots. Some tests build
 * a pool directly through the Pool helper and count its entries, while others drop pieces and
 * advance the clock to watch the slots refill. The number of pieces placed in the round steers the
 * share of advanced pieces, and the game mode decides whether there are any and whether one empty
 * slot is refilled alone or all three together.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Tests.Board;

namespace Hexfill.Game.Tests.Pieces;

public sealed class SupplyTests
{
    /// <summary>
    /// Forces a new draw by emptying the list and raising needNextPool before PrepareShapePool. The
    /// list returned is the supply's own, so count its entries before calling this again, which
    /// clears it.
    /// </summary>
    private static List<UpcomingShapeInfo> Pool(RoundFixture f, int placed)
    {
        var s = f.supply;
        s.upcomingBlockShapes.Clear();
        s.totalShapesPlacedCurrentGame = placed;
        s.needNextPool = true;
        s.PrepareShapePool();
        return s.upcomingBlockShapes;
    }

    /// <summary>
    /// The step is (placed + 3) / 15 in whole numbers: 11 gives 14 / 15 = 0 and 12 gives 1, while
    /// 26 still gives 1 and 27 gives 2. Steps 0, 1, 2 and 3 bring 0, 6, 8 and 12 advanced pieces.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 6)]
    [InlineData(26, 6)]
    [InlineData(27, 8)]
    [InlineData(42, 12)]
    public void Advanced_pieces_join_the_pool_as_the_round_goes_on(int placed, int advanced)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var pool = Pool(f, placed);

        // Advanced pieces come on top of the fifteen standard ones and replace none of them.
        Assert.Equal(15 + advanced, pool.Count);
        Assert.Equal(advanced, pool.Count(e => e.isAdvancesShape));
        var ratio = (placed + 3) / 15;
        Assert.Contains("algo totalShapesPlacedCurrentGame: " + placed, f.h.Log);
        Assert.Contains("algo ratio difficulte: " + ratio, f.h.Log);
        Assert.Contains("algo nb advanced : " + advanced, f.h.Log);
        Assert.Contains(f.h.Log, l => l.StartsWith("algo list_temp_advanced_count : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_advanced_candidate_is_never_taken_and_classic_offers_none()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var settings = f.ui.gamePlaySettings!;

        // One template handed out only as it lies, weight 4: four candidates, three taken.
        var single = settings.advancedBlockShapesInfo[1];
        single.blockShape.possibleRotations = PossibleRotations.NoRotation;
        single.spawnProbability = 4;
        settings.advancedBlockShapesInfo = [single];
        // Twelve placed pieces would ask for six advanced ones, so the limit here is the candidate
        // list: four entries less the last.
        Assert.Equal(3, Pool(f, 12).Count(e => e.isAdvancesShape));

        f.ui.ResetGame();
        f.Start(GameMode.Classic);
        // Forty placed gives step 2, which brings eight advanced pieces in Advance, so their
        // absence here is due to the mode.
        Assert.DoesNotContain(Pool(f, 40), e => e.isAdvancesShape);
    }

    [Fact]
    public void A_new_round_hands_out_the_first_three_of_a_standard_pool_sliding_in_from_the_right()
    {
        var f = new RoundFixture();
        f.ui.StartGamePlay(GameMode.Classic);
        // Fifteen entries are drawn and three go straight to the slots, which leaves twelve.
        Assert.Equal(12, f.supply.upcomingBlockShapes.Count);
        var piece = f.supply.allShapeContainers[0].blockShape!;
        Assert.Equal(1500f, piece.transform.anchoredPosition.X);
        f.h.Advance(0.25f);
        // A quarter of a second in, the piece has not moved yet; by 0.9 s it has reached its slot
        // at half size.
        Assert.Equal(1500f, piece.transform.anchoredPosition.X);
        f.h.Advance(0.65f);
        Assert.Equal(0f, piece.transform.anchoredPosition.X, 2);
        Assert.Equal(0.5f, piece.transform.localScale.X);
        Assert.All(f.supply.allShapeContainers, s => Assert.False(s.blockShape!.isAdvanceShape));
    }

    [Fact]
    public void Keep_filled_modes_close_up_and_refill_only_the_last_slot()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Timed);
        // Stopped so that the countdown plays no part in what the slots do.
        f.ui.timeModeProgresssBar!.StopTimer();
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f));
        f.Drop(pieces[1], f.Cell(4, 4));
        f.h.Advance(0.15f);

        var slots = f.supply.allShapeContainers;
        Assert.Same(pieces[0], slots[0].blockShape);
        // The middle piece was placed, so the third moves up one slot and only the freed last slot
        // gets a new piece.
        Assert.Same(pieces[2], slots[1].blockShape);
        Assert.NotNull(slots[2].blockShape);
        // A single refill starts from 300, much nearer than the 1500 used when a round begins.
        Assert.Equal(300f, slots[2].blockShape!.transform.anchoredPosition.X);
    }

    [Fact]
    public void Classic_refills_only_when_all_three_slots_are_empty()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        // Only two pieces are given, so the third slot is empty from the start and two drops are
        // enough to empty all three.
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-1", 0f));
        f.Drop(pieces[0], f.Cell(0, 0));
        f.h.Advance(0.3f);
        Assert.Null(f.supply.allShapeContainers[0].blockShape);
        Assert.Null(f.supply.allShapeContainers[2].blockShape);

        f.Drop(pieces[1], f.Cell(8, 0));
        f.h.Advance(0.3f);
        Assert.All(f.supply.allShapeContainers, s => Assert.NotNull(s.blockShape));
        Assert.Equal(2, f.supply.GetTotalShapesPlacedCurrentGame());
    }
    /// <summary>
    /// Pieces are drawn at random, so many pools are gathered until practically each allowed
    /// orientation has turned up. Sixty placed pieces give step 4, which brings the advanced shapes
    /// in as well.
    /// </summary>
    [Fact]
    public void Pieces_start_in_every_orientation_their_catalogue_allows_and_in_no_other()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var seen = new Dictionary<string, SortedSet<float>>();
        for (var i = 0; i < 150; i++)
        {
            // The first sight of a shape name creates its set; later ones add to it.
            foreach (var e in Pool(f, 60))
            {
                (seen.TryGetValue(e.shapeName, out var set) ? set : seen[e.shapeName] = []).Add(e.shapeRotation);
            }
        }

        var settings = f.ui.gamePlaySettings!;
        foreach (var info in settings.standardBlockShapesInfo.Concat(settings.advancedBlockShapesInfo))
        {
            var turns = info.blockShape.possibleRotations switch
            {
                PossibleRotations.AllSides => 6,
                PossibleRotations.FrontSides => 3,
                _ => 1,
            };
            // The sorted set runs upward like the expected 0, 60, 120 and so on, so a missing
            // angle and an extra one both fail. A shape that was never drawn fails at the lookup.
            Assert.Equal(Enumerable.Range(0, turns).Select(k => k * 60f), seen[info.blockShape.name]);
        }
    }
}

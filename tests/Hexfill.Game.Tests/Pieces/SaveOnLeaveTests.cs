using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Board;

namespace Hexfill.Game.Tests.Pieces;

public sealed class SaveOnLeaveTests
{
    /// <summary>
    /// An Advance round (its slots close up and refill after a move) where one single-cell piece completes the
    /// middle row, whose nine cells then empty one after another. Returns the fixture just after the drop.
    /// </summary>
    private static RoundFixture MoveThatClearsARow()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        for (var c = 0; c < f.play.allRows[4].Count; c++)
        {
            if (c != 4)
            {
                f.Fill(4, c);
            }
        }

        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f));
        f.Drop(pieces[0], f.Cell(4, 4));
        return f;
    }

    public static TheoryData<string> Leaving => ["focus lost", "closed"];

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_right_after_a_move_writes_the_save_it_was_waiting_for(string how)
    {
        // What the save a second after the move holds.
        var settled = MoveThatClearsARow();
        settled.h.Advance(1.5f);
        var expected = settled.h.store.GetString(StoredKeys.GameProgressPrefix + "Advance");
        Assert.Contains("True-", expected, StringComparison.Ordinal);

        // The same move, left 0.05 s later: the row is still emptying and the slots not yet refilled.
        var f = MoveThatClearsARow();
        f.h.Advance(0.05f);
        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Advance));
        if (how == "closed")
        {
            f.h.world.NotifyQuit();
        }
        else
        {
            f.h.Pause(true);
        }

        Assert.Equal(expected, f.h.store.GetString(StoredKeys.GameProgressPrefix + "Advance"));

        // The waiting save was the one written: it does not come again, and the row is not emptied twice.
        f.h.store.DeleteKey(StoredKeys.GameProgressPrefix + "Advance");
        f.h.Advance(1.5f);
        Assert.False(f.h.store.HasKey(StoredKeys.GameProgressPrefix + "Advance"));
        Assert.Equal(1, f.ui.totalLinesCompleted);
    }

    [Fact]
    public void Leaving_with_no_save_waiting_writes_nothing()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.h.Pause(true);
        f.h.world.NotifyQuit();
        Assert.False(f.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
    }
}

using Hexfill.Engine;

namespace Hexfill.Game.Pieces;

/// <summary>Small list helpers shared by the supply and the board.</summary>
public static class Extensions
{
    /// <summary>Shuffles the list in place (Fisher–Yates) with the game's random numbers.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

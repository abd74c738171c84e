using System.Globalization;
using System.Text;
using Hexfill.Game.Board;

namespace Hexfill.Game.Records;

/// <summary>
/// The text a player shares for a day of the daily challenge: the date, the score, the lines and the final
/// board as a small hexagon of coloured circles, one line per board row.
/// </summary>
public static class DailyResult
{
    /// <summary>An empty cell.</summary>
    public const string Empty = "⚫";

    /// <summary>A cell of a colour the pattern does not know.</summary>
    public const string Other = "🟠";

    // The six piece colours, light blue standing as white beside the blue.
    private static readonly Dictionary<string, string> Colours = new(StringComparer.Ordinal)
    {
        ["b1"] = "⚪",
        ["b2"] = "🔵",
        ["b3"] = "🔴",
        ["b4"] = "🟢",
        ["b5"] = "🟡",
        ["b6"] = "🟣",
    };

    /// <summary>
    /// The board as text: each row indented by one space per cell it is shorter than the longest, so the rows
    /// of circles (two spaces wide) stagger into the board's hexagon.
    /// </summary>
    public static string Board(GamePlay play)
    {
        var longest = 0;
        foreach (var row in play.allRows)
        {
            longest = Math.Max(longest, row.Count);
        }

        var text = new StringBuilder();
        foreach (var row in play.allRows)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(' ', longest - row.Count);
            foreach (var cell in row)
            {
                text.Append(!cell.IsAlive || cell.isAvailable ? Empty : Colours.GetValueOrDefault(cell.assignedSpriteTag, Other));
            }
        }

        return text.ToString();
    }

    /// <summary>"Hexfill daily 2026-12-24", "1240 points, 12 lines", then the board: the same in every language, so anyone can check it.</summary>
    public static string Text(DailyAttempt attempt)
    {
        var text = "Hexfill daily " + attempt.day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "\n"
            + attempt.score.ToString(CultureInfo.InvariantCulture) + " points, " + attempt.lines.ToString(CultureInfo.InvariantCulture) + " lines";
        return attempt.board.Length > 0 ? text + "\n" + attempt.board : text;
    }
}

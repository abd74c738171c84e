using System.Globalization;
using System.Text;

namespace Hexfill.Game.Records;

/// <summary>
/// The stored form of a round's moves: one entry per move, separated by ';'. A drop is
/// "slot,row,column,turn,ms", the rescue "R,ms" (ms: round time in milliseconds), e.g. "0,3,2,0,1520;R,40210".
/// </summary>
public static class MoveText
{
    public static string Write(IReadOnlyList<RecordedMove> moves)
    {
        var text = new StringBuilder(moves.Count * 14);
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (i > 0)
            {
                text.Append(';');
            }

            if (m.isRescue)
            {
                text.Append("R,").Append(m.timeMs);
            }
            else
            {
                text.Append(m.slot).Append(',').Append(m.row).Append(',').Append(m.column).Append(',')
                    .Append(m.turn).Append(',').Append(m.timeMs);
            }
        }

        return text.ToString();
    }

    /// <summary>The moves of a stored text, or null with the reason when any entry is damaged.</summary>
    public static List<RecordedMove>? Read(string? text, out string? error)
    {
        error = null;
        var moves = new List<RecordedMove>();
        if (string.IsNullOrEmpty(text))
        {
            return moves;
        }

        var entries = text.Split(';');
        for (var i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split(',');
            if (parts.Length == 2 && parts[0] == "R" && Number(parts[1], 0) is { } at)
            {
                moves.Add(RecordedMove.Rescue(at));
            }
            else if (parts.Length == 5 && Number(parts[0], 0) is { } slot && Number(parts[1], 0) is { } row
                && Number(parts[2], 0) is { } column && Number(parts[3], 0) is { } turn && Number(parts[4], 0) is { } ms)
            {
                moves.Add(new RecordedMove(slot, row, column, turn, ms));
            }
            else
            {
                error = "move " + (i + 1).ToString(CultureInfo.InvariantCulture) + " is damaged";
                return null;
            }
        }

        return moves;
    }

    private static int? Number(string part, int min) =>
        int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min ? n : null;
}

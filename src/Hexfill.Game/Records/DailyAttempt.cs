namespace Hexfill.Game.Records;

/// <summary>
/// A day of the daily challenge: the scored first try of that day (its score, lines and final board) and
/// how many times the day's round was started. The day is the player's local calendar date.
/// </summary>
public sealed class DailyAttempt
{
    /// <summary>The scored try was closed with the window before its end; it counts with the score it had.</summary>
    public const string Closed = "closed";

    public DateOnly day { get; set; }

    public DateTime startedAtUtc { get; set; }

    public int score { get; set; }

    public int lines { get; set; }

    /// <summary>Times the day's round was started; only the first is scored.</summary>
    public int tries { get; set; } = 1;

    /// <summary>How the scored try ended (a round ending, or <see cref="Closed"/>); null while it is played or when the game stopped under it.</summary>
    public string? ending { get; set; }

    /// <summary>The final board of the scored try, one text line per board row (see <see cref="DailyResult.Board"/>); empty until it ends.</summary>
    public string board { get; set; } = "";

    public DailyAttempt Copy() => (DailyAttempt)MemberwiseClone();
}

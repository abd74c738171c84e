namespace Hexfill.Desktop.Cli;

/// <summary>What the command line asked for. Null means "not given".</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>Whether --window was given; otherwise the size the window had last time is used.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Seeds every random generator of the game; null seeds from the system.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Exit cleanly after this many drawn frames.</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>PNG file written with the last frame drawn before the exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Folder where the scene dump is kept current for outside test drivers.</summary>
    public string? Automation { get; init; }

    public bool TestCard { get; init; }

    /// <summary>Every log line on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Start a round of this mode at once instead of on the home screen.</summary>
    public Hexfill.Game.Board.GameMode? Mode { get; init; }

    /// <summary>Replay the recorded round of this id instead of playing.</summary>
    public long? Replay { get; init; }

    /// <summary>The replay's pace: 1, 2 or 4 times the round's own.</summary>
    public int ReplaySpeed { get; init; } = 1;
}

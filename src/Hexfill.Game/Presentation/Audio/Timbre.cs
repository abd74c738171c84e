namespace Hexfill.Game.Presentation.Audio;

/// <summary>How a synthesised voice sounds: its partials, envelope, pitch glide and vibrato.</summary>
internal readonly struct Timbre
{
    public Partial[] partials { get; init; }

    /// <summary>Seconds to full level.</summary>
    public double attack { get; init; }

    /// <summary>Exponential decay rate after the attack, per second (0 holds).</summary>
    public double decay { get; init; }

    /// <summary>Fade-out after the note's length, in seconds.</summary>
    public double release { get; init; }

    /// <summary>Frequency the pitch slides to over the note (0: no slide).</summary>
    public double glideTo { get; init; }

    public double vibratoRate { get; init; }

    /// <summary>Vibrato depth in cycles of phase.</summary>
    public double vibratoDepth { get; init; }

    /// <summary>A glassy bell: inharmonic upper partials that die away quickly.</summary>
    public static Timbre Bell(double decay = 5.0) => new()
    {
        partials = [new(1, 1.0, 0), new(2.0, 0.35, 3.0), new(3.01, 0.18, 6.0), new(4.2, 0.08, 9.0)],
        attack = 0.004,
        decay = decay,
        release = 0.08,
    };

    /// <summary>A soft mallet, rounder than the bell.</summary>
    public static Timbre Mallet(double decay = 6.0) => new()
    {
        partials = [new(1, 1.0, 0), new(2.0, 0.2, 10.0), new(4.0, 0.05, 20.0)],
        attack = 0.006,
        decay = decay,
        release = 0.06,
    };

    /// <summary>A warm sustained pad with a slow swell and a gentle shimmer.</summary>
    public static Timbre Pad(double attack = 0.9, double release = 1.6) => new()
    {
        partials = [new(1, 1.0, 0), new(1.003, 0.6, 0, 0.25), new(2.0, 0.24, 0)],
        attack = attack,
        decay = 0.05,
        release = release,
        vibratoRate = 4.5,
        vibratoDepth = 0.002,
    };

    /// <summary>A plain tone with a pitch slide (blips, thumps).</summary>
    public static Timbre Glide(double toHz, double decay, double attack = 0.003, double release = 0.03) => new()
    {
        partials = [new(1, 1.0, 0), new(2.0, 0.15, 15.0)],
        attack = attack,
        decay = decay,
        release = release,
        glideTo = toHz,
    };
}

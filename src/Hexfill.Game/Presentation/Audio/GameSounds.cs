using Hexfill.Engine.Ports;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The game's sound effects, synthesised once per process on first use and shared by every world.
/// All live in one bright major-pentatonic colour so they sit together; effects peak around -6 dBFS,
/// the tiny counter ticks a little higher because they are played at a low source volume.
/// </summary>
internal static class GameSounds
{
    public const int SampleRate = 44100;

    // Notes as MIDI numbers: C5 = 72.
    private const int C5 = 72;

    private static readonly Lazy<Set> Shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Task<Set>> InBackground = new(() => Task.Run(() => Shared.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The effects, made now on this thread if they have not been made yet.</summary>
    public static Set Effects => Shared.Value;

    public static bool IsReady => Shared.IsValueCreated;

    /// <summary>The effects, made off the calling thread (about a fifth of a second of work).</summary>
    public static Task<Set> Ready => InBackground.Value;

    internal sealed class Set
    {
        public required AudioClip buttonClick { get; init; }
        public required AudioClip addGems { get; init; }
        public required AudioClip addScoreTick { get; init; }
        public required AudioClip addGemsTick { get; init; }
        public required AudioClip newBestScore { get; init; }
        public required AudioClip applause { get; init; }
        public required AudioClip endGame { get; init; }
        public required AudioClip purchaseGems { get; init; }
        public required AudioClip purchasePremium { get; init; }
        public required AudioClip blockPick { get; init; }
        public required AudioClip blockPlace { get; init; }
        public required AudioClip blockReset { get; init; }
        public required AudioClip[] lineBreaks { get; init; }
        public required AudioClip countdownTick { get; init; }
    }

    private static Set Build() => new()
    {
        buttonClick = Click(),
        addGems = Gems(),
        addScoreTick = Tick("addScoreSoundChord", C5 + 19, -3f),
        addGemsTick = Tick("addGemsSoundChord", C5 + 24, -3f),
        newBestScore = NewBest(),
        applause = Applause(),
        endGame = EndGame(),
        purchaseGems = PurchaseGems(),
        purchasePremium = PurchasePremium(),
        blockPick = Pick(),
        blockPlace = Place(),
        blockReset = Reset(),
        lineBreaks = [LineBreak(1), LineBreak(2), LineBreak(3), LineBreak(4)],
        countdownTick = CountdownTick(),
    };

    private static AudioClip Finish(string name, float[] buffer, float peakDb)
    {
        Synth.NormalizePeak(buffer, Synth.Db(peakDb));
        Synth.FadeEdges(buffer, SampleRate);
        return new AudioClip(name, buffer, SampleRate);
    }

    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    // A soft, short "tock" with a little air on top: pleasant to hear a hundred times.
    private static AudioClip Click()
    {
        var b = Buffer(0.09);
        Synth.AddVoice(b, SampleRate, 0, 0.03, 1320, 1f, Timbre.Glide(880, 60, 0.001, 0.02));
        Synth.AddVoice(b, SampleRate, 0, 0.02, 2640, 0.25f, Timbre.Glide(2000, 120, 0.001, 0.01));
        var seed = 0x1234u;
        Synth.AddNoise(b, SampleRate, 0, 0.012, 0.18f, 0.0005, 300, 2500, 7000, ref seed);
        return Finish("btnPressSound", b, -9f);
    }

    // Rising chimes: one more note of the pentatonic run for every line, the last one with a sparkle.
    private static AudioClip LineBreak(int lines)
    {
        int[] run = [C5 + 4, C5 + 7, C5 + 12, C5 + 16, C5 + 19];
        var notes = Math.Min(run.Length, lines + 1);
        var step = 0.075;
        var b = Buffer((step * notes) + 1.1);
        for (var i = 0; i < notes; i++)
        {
            var hz = Synth.NoteHz(run[i]);
            var amp = 0.7f + (0.3f * i / Math.Max(1, notes - 1));
            Synth.AddVoice(b, SampleRate, i * step, 0.5, hz, amp, Timbre.Bell(4.5));
            Synth.AddVoice(b, SampleRate, i * step, 0.4, hz * 0.5, amp * 0.25f, Timbre.Mallet(5));
        }

        if (lines >= 4)
        {
            var seed = 0xBEEFu;
            for (var i = 0; i < 7; i++)
            {
                var t = (notes * step) + (i * 0.045);
                Synth.AddVoice(b, SampleRate, t, 0.25, Synth.NoteHz(C5 + 24 + run[i % 3] - C5), 0.25f, Timbre.Bell(9));
                Synth.AddNoise(b, SampleRate, t, 0.05, 0.04f, 0.002, 60, 6000, 12000, ref seed);
            }
        }

        Synth.AddEcho(b, SampleRate, 0.25f, false, (0.11, 0.3f), (0.17, 0.25f));
        return Finish("lineBreakSound" + lines, b, -6f);
    }

    // A rounded wooden drop.
    private static AudioClip Place()
    {
        var b = Buffer(0.22);
        Synth.AddVoice(b, SampleRate, 0, 0.09, 330, 1f, Timbre.Glide(190, 28, 0.002, 0.05));
        Synth.AddVoice(b, SampleRate, 0, 0.05, 990, 0.18f, Timbre.Glide(700, 70, 0.001, 0.02));
        var seed = 0x51u;
        Synth.AddNoise(b, SampleRate, 0, 0.02, 0.15f, 0.0008, 200, 800, 3000, ref seed);
        return Finish("blockPlaceSound", b, -7f);
    }

    // The piece slides home: a short falling whoosh with a soft landing.
    private static AudioClip Reset()
    {
        var b = Buffer(0.3);
        Synth.AddVoice(b, SampleRate, 0, 0.16, 620, 0.7f, Timbre.Glide(300, 10, 0.02, 0.06));
        var seed = 0x77u;
        Synth.AddNoise(b, SampleRate, 0, 0.2, 0.25f, 0.05, 18, 900, 4000, ref seed);
        Synth.AddVoice(b, SampleRate, 0.15, 0.05, 240, 0.5f, Timbre.Glide(180, 40, 0.002, 0.04));
        return Finish("blockResetSound", b, -10f);
    }

    private static AudioClip Pick()
    {
        var b = Buffer(0.12);
        Synth.AddVoice(b, SampleRate, 0, 0.06, 420, 1f, Timbre.Glide(720, 30, 0.002, 0.03));
        return Finish("blockPickSound", b, -11f);
    }

    // Gems: a quick glittering arpeggio up an octave.
    private static AudioClip Gems()
    {
        var b = Buffer(0.9);
        int[] notes = [C5 + 12, C5 + 16, C5 + 19, C5 + 24];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.AddVoice(b, SampleRate, i * 0.045, 0.3, Synth.NoteHz(notes[i]), 0.8f, Timbre.Bell(7));
        }

        var seed = 0x9Au;
        Synth.AddNoise(b, SampleRate, 0.12, 0.3, 0.05f, 0.02, 12, 7000, 14000, ref seed);
        return Finish("addGemsSound", b, -8f);
    }

    // A dry wooden tick with a high click: time running out, heard over the music without alarm.
    private static AudioClip CountdownTick()
    {
        var b = Buffer(0.12);
        Synth.AddVoice(b, SampleRate, 0, 0.04, Synth.NoteHz(C5 + 12), 1f, Timbre.Mallet(12));
        Synth.AddVoice(b, SampleRate, 0, 0.015, 3200, 0.3f, Timbre.Glide(2400, 150, 0.0005, 0.008));
        return Finish("countdownTickSound", b, -6f);
    }

    private static AudioClip Tick(string name, int note, float peakDb)
    {
        var b = Buffer(0.07);
        Synth.AddVoice(b, SampleRate, 0, 0.03, Synth.NoteHz(note), 1f, Timbre.Bell(40));
        return Finish(name, b, peakDb);
    }

    // End of round: a gentle falling phrase resolving on a soft low chord, more "well played" than "failed".
    private static AudioClip EndGame()
    {
        var b = Buffer(2.0);
        int[] fall = [C5 + 7, C5 + 4, C5 + 2, C5];
        for (var i = 0; i < fall.Length; i++)
        {
            Synth.AddVoice(b, SampleRate, i * 0.16, 0.35, Synth.NoteHz(fall[i]), 0.8f, Timbre.Mallet(3.5));
        }

        foreach (var n in new[] { C5 - 12, C5 - 5, C5 - 3 })
        {
            Synth.AddVoice(b, SampleRate, 0.6, 0.7, Synth.NoteHz(n), 0.35f, Timbre.Pad(0.15, 0.6));
        }

        Synth.AddEcho(b, SampleRate, 0.3f, false, (0.13, 0.35f), (0.21, 0.3f));
        return Finish("endGame", b, -9f);
    }

    // New best: a bright fanfare up the major triad, landing on a held chord.
    private static AudioClip NewBest()
    {
        var b = Buffer(2.0);
        int[] up = [C5, C5 + 4, C5 + 7, C5 + 12];
        for (var i = 0; i < up.Length; i++)
        {
            Synth.AddVoice(b, SampleRate, i * 0.1, 0.18, Synth.NoteHz(up[i]), 0.8f, Timbre.Bell(5));
            Synth.AddVoice(b, SampleRate, i * 0.1, 0.18, Synth.NoteHz(up[i]), 0.3f, Timbre.Pad(0.01, 0.12));
        }

        foreach (var n in new[] { C5 + 4, C5 + 7, C5 + 12, C5 + 16 })
        {
            Synth.AddVoice(b, SampleRate, 0.42, 0.8, Synth.NoteHz(n), 0.35f, Timbre.Pad(0.05, 0.5));
        }

        Synth.AddVoice(b, SampleRate, 0.42, 0.8, Synth.NoteHz(C5 + 24), 0.4f, Timbre.Bell(3));
        Synth.AddEcho(b, SampleRate, 0.3f, false, (0.12, 0.35f), (0.19, 0.3f));
        return Finish("newBestScore", b, -8f);
    }

    // Applause: many single claps (short band-passed noise), swelling and fading, over a soft crowd bed.
    private static AudioClip Applause()
    {
        const double length = 2.6;
        var b = Buffer(length);
        var seed = 0xC1A9u;
        Synth.AddNoise(b, SampleRate, 0, length, 0.12f, 0.4, 0.9, 500, 3000, ref seed);
        var claps = 260;
        for (var i = 0; i < claps; i++)
        {
            // Denser in the first half; each clap has its own colour.
            var u = Synth.NextUnit(ref seed);
            var t = length * 0.92 * Math.Pow(u, 1.25);
            var centre = 900 + (Synth.NextUnit(ref seed) * 1600);
            var level = (float)(0.35 + (0.4 * Synth.NextUnit(ref seed))) * (float)Math.Exp(-t * 0.6);
            Synth.AddNoise(b, SampleRate, t, 0.035, level, 0.001, 110, centre * 0.6, centre * 1.6, ref seed);
        }

        // Fade the whole burst out over the last second.
        var fade = (int)(1.0 * SampleRate);
        for (var i = 0; i < fade; i++)
        {
            b[b.Length - fade + i] *= (float)(1.0 - Synth.SmoothStep(i / (double)fade));
        }

        return Finish("bestScoreApplause", b, -5f);
    }

    // Coins: the two-note "ka-ching" and a shower of high glints.
    private static AudioClip PurchaseGems()
    {
        var b = Buffer(1.3);
        Synth.AddVoice(b, SampleRate, 0, 0.08, Synth.NoteHz(C5 + 11), 0.7f, Timbre.Bell(12));
        Synth.AddVoice(b, SampleRate, 0.08, 0.4, Synth.NoteHz(C5 + 16), 0.9f, Timbre.Bell(4));
        var seed = 0x6E35u;
        for (var i = 0; i < 12; i++)
        {
            var t = 0.12 + (i * 0.05) + (Synth.NextUnit(ref seed) * 0.03);
            var note = C5 + 24 + (int)(Synth.NextUnit(ref seed) * 3) * 4;
            Synth.AddVoice(b, SampleRate, t, 0.15, Synth.NoteHz(note), 0.22f * (float)Math.Exp(-i * 0.15), Timbre.Bell(14));
        }

        Synth.AddEcho(b, SampleRate, 0.25f, false, (0.09, 0.3f), (0.15, 0.25f));
        return Finish("purchaseGemsSuccess", b, -7f);
    }

    // Premium: a warm swell of the major chord with a slow arpeggio on top.
    private static AudioClip PurchasePremium()
    {
        var b = Buffer(2.2);
        foreach (var n in new[] { C5 - 12, C5, C5 + 4, C5 + 7 })
        {
            Synth.AddVoice(b, SampleRate, 0, 1.0, Synth.NoteHz(n), 0.3f, Timbre.Pad(0.25, 0.8));
        }

        int[] arp = [C5 + 12, C5 + 16, C5 + 19, C5 + 24];
        for (var i = 0; i < arp.Length; i++)
        {
            Synth.AddVoice(b, SampleRate, 0.15 + (i * 0.12), 0.4, Synth.NoteHz(arp[i]), 0.6f, Timbre.Bell(4));
        }

        Synth.AddEcho(b, SampleRate, 0.3f, false, (0.14, 0.35f), (0.23, 0.3f));
        return Finish("purchasePremiumSuccess", b, -7f);
    }
}

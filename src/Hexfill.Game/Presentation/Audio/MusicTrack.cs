using Hexfill.Engine.Ports;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The background track: about two minutes of soft pads, a round bass and a bell arpeggio over
/// thirty-two bars in D major that cycle through four progressions. The arpeggio's notes and rests are
/// drawn from a fixed seed per bar, so no two bars sound quite alike, and every tail is written
/// round the end of the buffer, so the loop has no seam. Made once, off the main thread, and kept by the
/// sound output where it can keep it, so later starts read it rather than make it again.
/// </summary>
public static class MusicTrack
{
    public const string Name = "BGMusicMain";
    public const int SampleRate = 22050;
    public const double Bpm = 72;

    private const int D3 = 50;

    // Chords as offsets from D3; one chord a bar.
    private static readonly int[][] Bars =
    [
        // Home: Dmaj9 Bm7 Gmaj7 Asus4 | Dmaj9 F#m7 Gmaj7 A
        [0, 4, 7, 11, 14], [-3, 0, 4, 7], [-7, -3, 0, 4], [-5, 0, 2, 7],
        [0, 4, 7, 11, 14], [4, 7, 11, 14], [-7, -3, 0, 4], [-5, -1, 2, 7],

        // Lift: Em7 Gmaj7 Dmaj7 Bm7 | Em7 Gmaj7 Asus4 A
        [2, 5, 9, 12], [-7, -3, 0, 4], [0, 4, 7, 11], [-3, 0, 4, 7],
        [2, 5, 9, 12], [-7, -3, 0, 4], [-5, 0, 2, 7], [-5, -1, 2, 7],

        // Drift: Bm7 Gmaj7 Dmaj7 A/C# | Bm7 Gmaj7 Em9 Asus4
        [-3, 0, 4, 7], [-7, -3, 0, 4], [0, 4, 7, 11], [-1, 2, 7, 11],
        [-3, 0, 4, 7], [-7, -3, 0, 4], [2, 5, 9, 12, 16], [-5, 0, 2, 7],

        // Return: Gmaj7 A Dmaj9 Bm7 | Gmaj7 A6 Bm7 Asus4
        [-7, -3, 0, 4], [-5, -1, 2, 7], [0, 4, 7, 11, 14], [-3, 0, 4, 7],
        [-7, -3, 0, 4], [-5, -1, 2, 4], [-3, 0, 4, 7], [-5, 0, 2, 7],
    ];

    // D major pentatonic above D4, for the occasional melody.
    private static readonly int[] Melody = [12, 14, 16, 19, 21, 24, 26, 28];

    private static readonly Lazy<Task<AudioClip>> Composed = new(() => Task.Run(Compose), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The track held in memory; the first call starts composing it in the background.</summary>
    public static Task<AudioClip> Track => Composed.Value;

    /// <summary>
    /// Which composition this is. Any change to the game's code counts as a new one (the build is
    /// deterministic, so the same code gives the same id), and a kept copy of another is made again.
    /// </summary>
    public static string Version { get; } = "track-1/" + typeof(MusicTrack).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// The track as <paramref name="output"/> keeps it (composed only when it has no copy), or the one held
    /// in memory when the output keeps nothing. Off the main thread.
    /// </summary>
    public static async Task<AudioClip> Load(IAudioOutput output)
    {
        var kept = await Task.Run(() => output.Keep(Name, Version, Compose)).ConfigureAwait(false);
        return kept ?? await Track.ConfigureAwait(false);
    }

    public static AudioClip Compose()
    {
        var beat = 60.0 / Bpm;
        var bar = beat * 4;
        // Pads and bass sit below 1.5 kHz, so they are made at half the rate and stretched afterwards.
        var padRate = SampleRate / 2;
        var padLength = (int)Math.Round(Bars.Length * bar * padRate);
        var length = padLength * 2;
        var pads = new float[padLength];
        var track = new float[length];
        var seed = 0x48455846u;

        for (var b = 0; b < Bars.Length; b++)
        {
            var chord = Bars[b];
            var t0 = b * bar;
            var section = b / 8;

            // Pad: the chord held a little past the bar, so chords melt into each other.
            for (var i = 0; i < chord.Length; i++)
            {
                var hz = Synth.NoteHz(D3 + 12 + chord[i]);
                Synth.AddVoice(pads, padRate, t0, bar, hz, 0.16f, Timbre.Pad(1.2, 1.8), wrap: true);
            }

            // Bass: the root, on the one and softly on the three.
            var root = D3 - 12 + Root(chord);
            Synth.AddVoice(pads, padRate, t0, beat * 2.2, Synth.NoteHz(root), 0.5f, Timbre.Mallet(1.2), wrap: true);
            Synth.AddVoice(pads, padRate, t0 + (beat * 2), beat * 1.6, Synth.NoteHz(root + 12), 0.22f, Timbre.Mallet(1.6), wrap: true);

            // Arpeggio: quarter notes at home, eighths in the middle sections, some steps left out.
            var steps = section is 1 or 2 ? 8 : 4;
            var rest = section is 1 or 2 ? 0.3 : 0.15;
            var octave = section == 2 ? 24 : 12;
            for (var s = 0; s < steps; s++)
            {
                if (s > 0 && Synth.NextUnit(ref seed) < rest)
                {
                    continue;
                }

                var note = chord[(int)(Synth.NextUnit(ref seed) * chord.Length)];
                var when = t0 + (s * bar / steps) + ((Synth.NextUnit(ref seed) - 0.5) * 0.012);
                var velocity = (float)(0.22 + (0.12 * Synth.NextUnit(ref seed))) * (s == 0 ? 1.2f : 1f);
                Synth.AddVoice(track, SampleRate, when, beat * 0.5, Synth.NoteHz(D3 + octave + note), velocity, Timbre.Bell(2.6), wrap: true);
            }

            // A few long melody notes in the second half of each section.
            if (b % 8 >= 4 && Synth.NextUnit(ref seed) < 0.6)
            {
                var m = Melody[(int)(Synth.NextUnit(ref seed) * Melody.Length)];
                var when = t0 + (beat * (Synth.NextUnit(ref seed) < 0.5 ? 1 : 2.5));
                Synth.AddVoice(track, SampleRate, when, beat * 1.5, Synth.NoteHz(D3 + 12 + m), 0.2f, Timbre.Mallet(0.9), wrap: true);
            }
        }

        // The bell layer gets the room; the pads are warm enough dry.
        Synth.AddEcho(track, SampleRate, 0.55f, true, (beat * 0.75, 0.45f), (beat * 1.5, 0.35f), (0.23, 0.3f));
        for (var i = 0; i < padLength; i++)
        {
            var a = pads[i];
            var b = pads[(i + 1) % padLength];
            track[2 * i] += a;
            track[(2 * i) + 1] += (a + b) * 0.5f;
        }

        // Quieter than the effects: a bed under the game, not a foreground.
        Synth.NormalizePeak(track, Synth.Db(-11f));
        return new AudioClip(Name, track, SampleRate);
    }

    // The lowest note of the voicing stands for the root, brought into one octave.
    private static int Root(int[] chord)
    {
        var low = chord[0];
        return ((low % 12) + 12) % 12;
    }
}

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The few building blocks every game sound is made of: enveloped tones, bells, plucks, filtered noise.
/// Notes are added into a buffer; with <c>wrap</c> a tail that runs past the end continues at the start,
/// which is how the music loops without a seam.
/// </summary>
internal static class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        }

        return t;
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static float Db(float decibels) => MathF.Pow(10f, decibels / 20f);

    /// <summary>
    /// One voice: partials of the fundamental with their own weights and decay rates, a soft attack and an
    /// exponential decay, and a short release at <paramref name="duration"/> so nothing ends with a click.
    /// </summary>
    public static void AddVoice(
        float[] buffer, int sampleRate, double start, double duration, double hz, float amplitude, in Timbre timbre, bool wrap = false)
    {
        var length = buffer.Length;
        var first = (long)Math.Round(start * sampleRate);
        var attack = Math.Max(0.001, timbre.attack);
        var release = Math.Max(0.004, timbre.release);
        var total = (long)((duration + release) * sampleRate);
        var dt = 1.0 / sampleRate;
        var attackEnd = (long)(attack * sampleRate);
        var sustainEnd = (long)(duration * sampleRate);

        // This loop makes every note of the game, so it keeps to plain arithmetic: envelopes and the pitch
        // slide advance by a constant factor per sample, and each partial keeps its own phase in [0, 1).
        var decayStep = Math.Exp(-timbre.decay * dt);
        var glideStep = timbre.glideTo > 0 ? Math.Pow(timbre.glideTo / hz, dt / Math.Max(duration, 1e-3)) : 1.0;
        var partials = timbre.partials;
        var count = partials.Length;
        Span<double> phase = stackalloc double[count];
        Span<double> ratio = stackalloc double[count];
        Span<double> weight = stackalloc double[count];
        Span<double> partialStep = stackalloc double[count];
        for (var k = 0; k < count; k++)
        {
            phase[k] = partials[k].phase - Math.Floor(partials[k].phase);
            ratio[k] = partials[k].ratio;
            weight[k] = partials[k].weight;
            partialStep[k] = Math.Exp(-partials[k].decay * dt);
        }

        var vibratoDepth = timbre.vibratoDepth;
        var vibratoStep = timbre.vibratoRate * dt;
        var vibratoPhase = 0.0;
        var increment = hz * dt;
        var decayEnv = 1.0;
        var table = SineTable;

        var index = first;
        if (wrap)
        {
            index %= length;
            if (index < 0)
            {
                index += length;
            }
        }

        for (long n = 0; n < total; n++, index++)
        {
            if (wrap)
            {
                if (index >= length)
                {
                    index -= length;
                }
            }
            else if (index >= length)
            {
                break;
            }

            double env;
            if (n < attackEnd)
            {
                var a = n / (double)attackEnd;
                env = a * a * (3 - (2 * a));
            }
            else
            {
                env = decayEnv;
                decayEnv *= decayStep;
            }

            if (n > sustainEnd)
            {
                var r = Math.Min(1.0, (n - sustainEnd) * dt / release);
                env *= 1.0 - (r * r * (3 - (2 * r)));
            }
            else
            {
                increment *= glideStep;
            }

            var vibrato = 0.0;
            if (vibratoDepth > 0)
            {
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1)
                {
                    vibratoPhase -= 1;
                }

                vibrato = vibratoDepth * table[(int)(vibratoPhase * TableSize)];
            }

            var sum = 0.0;
            for (var k = 0; k < count; k++)
            {
                var p = phase[k] + (increment * ratio[k]);
                p -= (int)p;
                phase[k] = p;

                var x = p + vibrato;
                if (x < 0)
                {
                    x += 1;
                }
                else if (x >= 1)
                {
                    x -= 1;
                }

                x *= TableSize;
                var i = (int)x;
                var s0 = table[i];
                sum += weight[k] * (s0 + ((table[i + 1] - s0) * (x - i)));
                weight[k] *= partialStep[k];
            }

            if (index >= 0)
            {
                buffer[index] += (float)(sum * env * amplitude);
            }
        }
    }

    /// <summary>Filtered noise with an attack and an exponential decay (claps, ticks, whooshes).</summary>
    public static void AddNoise(
        float[] buffer, int sampleRate, double start, double duration, float amplitude, double attack, double decay,
        double lowHz, double highHz, ref uint seed)
    {
        var first = (long)Math.Round(start * sampleRate);
        var total = (long)(duration * sampleRate);
        var band = new Biquad(sampleRate, Math.Sqrt(lowHz * highHz), Math.Sqrt(lowHz * highHz) / Math.Max(1.0, highHz - lowHz));
        for (long n = 0; n < total; n++)
        {
            var index = first + n;
            if (index >= buffer.Length)
            {
                break;
            }

            var t = n / (double)sampleRate;
            var env = t < attack ? SmoothStep(t / Math.Max(attack, 1e-4)) : Math.Exp(-(t - attack) * decay);
            var tail = 1.0 - SmoothStep(Math.Max(0.0, (t - (duration - 0.004)) / 0.004));
            var x = band.Process(NextNoise(ref seed));
            if (index >= 0)
            {
                buffer[index] += (float)(x * env * tail * amplitude);
            }
        }
    }

    /// <summary>A small xorshift noise source: the sounds never touch the game's random numbers.</summary>
    public static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static double NextUnit(ref uint state)
    {
        NextNoise(ref state);
        return state / 4294967296.0;
    }

    public static double SmoothStep(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3 - (2 * x));
    }

    /// <summary>Scales the buffer so its largest sample has the given magnitude.</summary>
    public static void NormalizePeak(float[] buffer, float peak)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        if (max <= 0f)
        {
            return;
        }

        var g = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= g;
        }
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] buffer, int sampleRate, double fadeIn = 0.0015, double fadeOut = 0.01)
    {
        var inLen = Math.Min(buffer.Length / 2, (int)(fadeIn * sampleRate));
        var outLen = Math.Min(buffer.Length / 2, (int)(fadeOut * sampleRate));
        for (var i = 0; i < inLen; i++)
        {
            buffer[i] *= (float)SmoothStep(i / (double)inLen);
        }

        for (var i = 0; i < outLen; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)SmoothStep(i / (double)outLen);
        }
    }

    /// <summary>
    /// A soft room: a few feedback delays mixed in. With <paramref name="circular"/> the echoes of the end
    /// fall on the start, for loops.
    /// </summary>
    public static void AddEcho(float[] buffer, int sampleRate, float wet, bool circular, params (double seconds, float feedback)[] taps)
    {
        var input = (float[])buffer.Clone();
        var damp = 0.35f;

        // One delay line serves every tap in turn: for a two-minute loop each is megabytes.
        var line = new float[buffer.Length];
        foreach (var (seconds, feedback) in taps)
        {
            var d = Math.Max(1, (int)(seconds * sampleRate));
            Array.Clear(line);
            var passes = circular ? 2 : 1;
            var lp = 0f;
            for (var pass = 0; pass < passes; pass++)
            {
                for (var i = 0; i < buffer.Length; i++)
                {
                    var j = i - d;
                    var back = j >= 0 ? line[j] : circular ? line[j + buffer.Length] : 0f;
                    lp += (back - lp) * (1f - damp);
                    line[i] = input[i] + (lp * feedback);
                }
            }

            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] += (line[i] - input[i]) * wet / taps.Length;
            }
        }
    }

    /// <summary>A two-pole band-pass (constant peak gain) for shaping noise.</summary>
    private struct Biquad
    {
        private readonly double b0;
        private readonly double b2;
        private readonly double a1;
        private readonly double a2;
        private double x1;
        private double x2;
        private double y1;
        private double y2;

        public Biquad(int sampleRate, double centre, double q)
        {
            var w = 2 * Math.PI * Math.Min(centre, sampleRate * 0.45) / sampleRate;
            var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.1));
            var a0 = 1 + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2 * Math.Cos(w) / a0;
            a2 = (1 - alpha) / a0;
            x1 = x2 = y1 = y2 = 0;
        }

        public float Process(float x)
        {
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return (float)y;
        }
    }
}

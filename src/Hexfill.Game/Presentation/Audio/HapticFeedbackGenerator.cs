using System.Globalization;
using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// Turns a feedback type into a vibration on the vibrator port (a gamepad's rumble on the desktop).
/// Vibrators from platform level 26 on take amplitudes; older ones only on/off timings, which the port
/// receives at full strength. Until <see cref="InitHapticFeedbackGenerator"/> has read the level, the
/// older calls are used.
/// </summary>
public static class HapticFeedbackGenerator
{
    public const int AmplitudeApiLevel = 26;

    /// <summary>Amplitude an on/off-only vibrator runs at.</summary>
    public const int DefaultAmplitude = 255;

    public const long Duration_ImpactLight = 20;
    public const int Amplitude_ImpactLight = 40;
    public const long Duration_MediumImpact = 40;
    public const int Amplitude_MediumImpact = 120;
    public const long Duration_HeavyImpact = 80;
    public const int Amplitude_HeavyImpact = 255;

    // Timings alternate off and on, starting with an off segment; amplitudes give each segment's strength.
    public static readonly long[] Pattern_ImpactLight = [0, Duration_ImpactLight];
    public static readonly int[] LightImpactPatternAmplitude = [0, Amplitude_ImpactLight];
    public static readonly long[] Pattern_ImpactMedium = [0, Duration_MediumImpact];
    public static readonly int[] MediumImpactPatternAmplitude = [0, Amplitude_MediumImpact];
    public static readonly long[] Pattern_ImpactHeavy = [0, Duration_HeavyImpact];
    public static readonly int[] HeavyImpactPatternAmplitude = [0, Amplitude_HeavyImpact];
    public static readonly long[] Pattern_Success = [0, 20, 20, 80];
    public static readonly int[] SuccessPatternAmplitude = [0, 40, 0, 255];
    public static readonly long[] Pattern_Warning = [0, 80, 20, 40];
    public static readonly int[] WarningPatternAmplitude = [0, 255, 0, 120];
    public static readonly long[] Pattern_Failure = [0, 40, 20, 40, 20, 80, 20, 20];
    public static readonly int[] FailurePatternAmplitude = [0, 120, 0, 120, 0, 255, 0, 40];

    // The on/off-only forms of the six waveforms, made once like the waveforms themselves.
    private static readonly Dictionary<long[], int[]> FullStrength = new(ReferenceEqualityComparer.Instance)
    {
        [Pattern_ImpactLight] = OnOff(Pattern_ImpactLight),
        [Pattern_ImpactMedium] = OnOff(Pattern_ImpactMedium),
        [Pattern_ImpactHeavy] = OnOff(Pattern_ImpactHeavy),
        [Pattern_Success] = OnOff(Pattern_Success),
        [Pattern_Warning] = OnOff(Pattern_Warning),
        [Pattern_Failure] = OnOff(Pattern_Failure),
    };

    private static readonly int[] OneShotAmplitudes = [DefaultAmplitude];

    /// <summary>The platform level; -1 until it has been read.</summary>
    public static int _sdkVersion { get; set; } = -1;

    // The vibrator of the world the call comes from.
    private static IVibrator AndroidVibrator => World.TryGetCurrent(out var w) ? w.services.vibrator : NullServices.Instance;

    /// <summary>The one entry point. The second argument has no effect.</summary>
    public static void Haptic(FeedbackType type, bool defaultToRegularVibrate) => GenerateAndroidHapticFeedback(type, false);

    public static void GenerateAndroidHapticFeedback(FeedbackType type, bool defaultToRegularVibrate)
    {
        switch (type)
        {
            case FeedbackType.LightImpact:
                AndroidVibrate(Pattern_ImpactLight, LightImpactPatternAmplitude, -1);
                break;
            case FeedbackType.MediumImpact:
                AndroidVibrate(Pattern_ImpactMedium, MediumImpactPatternAmplitude, -1);
                break;
            case FeedbackType.HeavyImpact:
                AndroidVibrate(Pattern_ImpactHeavy, HeavyImpactPatternAmplitude, -1);
                break;
            case FeedbackType.Success:
                AndroidVibrate(Pattern_Success, SuccessPatternAmplitude, -1);
                break;
            case FeedbackType.Warning:
                AndroidVibrate(Pattern_Warning, WarningPatternAmplitude, -1);
                break;
            case FeedbackType.Failure:
                AndroidVibrate(Pattern_Failure, FailurePatternAmplitude, -1);
                break;
            case FeedbackType.Selection:
                AndroidVibrate(Duration_ImpactLight, Amplitude_ImpactLight);
                break;
            default:
                break;
        }
    }

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (_sdkVersion >= AmplitudeApiLevel)
        {
            Vibrator()?.Vibrate(pattern, amplitudes, repeat);
        }
        else
        {
            AndroidVibrate(pattern, repeat);
        }
    }

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (_sdkVersion >= AmplitudeApiLevel)
        {
            Vibrator()?.Vibrate(milliseconds, amplitude);
        }
        else
        {
            AndroidVibrate(milliseconds);
        }
    }

    /// <summary>A plain pulse without amplitude control.</summary>
    public static void AndroidVibrate(long milliseconds) => Vibrator()?.Vibrate(milliseconds, OneShotAmplitudes[0]);

    /// <summary>A waveform without amplitudes: every on segment at full strength.</summary>
    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        var vibrator = Vibrator();
        if (vibrator is null)
        {
            return;
        }

        var amplitudes = FullStrength.TryGetValue(pattern, out var known) ? known : OnOff(pattern);
        vibrator.Vibrate(pattern, amplitudes, repeat);
    }

    public static void AndroidCancelVibrations() => Vibrator()?.Cancel();

    /// <summary>
    /// Reads the platform level from an Android system description: the three characters after its first
    /// "-" (as in "API-29"); a description without one leaves the level as it was. Other platforms have
    /// no such level, and their vibrator (a gamepad) takes amplitudes, so they get the amplitude calls.
    /// </summary>
    public static void InitHapticFeedbackGenerator()
    {
        var description = World.TryGetCurrent(out var w) ? w.services.device.OperatingSystem : "";
        if (!description.StartsWith("Android", StringComparison.OrdinalIgnoreCase))
        {
            _sdkVersion = AmplitudeApiLevel;
            return;
        }

        if (TryReadApiLevel(description, out var level))
        {
            _sdkVersion = level;
        }
    }

    public static bool TryReadApiLevel(string description, out int level)
    {
        level = -1;
        var dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || dash + 4 > description.Length)
        {
            return false;
        }

        return int.TryParse(
            description.AsSpan(dash + 1, 3), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out level);
    }

    public static void ReleaseHapticFeedbackGenerator()
    {
    }

    private static IVibrator? Vibrator()
    {
        var vibrator = AndroidVibrator;
        return vibrator.HasVibrator ? vibrator : null;
    }

    private static int[] OnOff(long[] pattern)
    {
        var amplitudes = new int[pattern.Length];
        for (var i = 1; i < amplitudes.Length; i += 2)
        {
            amplitudes[i] = DefaultAmplitude;
        }

        return amplitudes;
    }
}

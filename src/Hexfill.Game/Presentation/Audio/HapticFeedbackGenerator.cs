using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.InteropServices;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;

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
    // Read-only: every world plays the same waveforms.
    public static readonly ImmutableArray<long> Pattern_ImpactLight = [0, Duration_ImpactLight];
    public static readonly ImmutableArray<int> LightImpactPatternAmplitude = [0, Amplitude_ImpactLight];
    public static readonly ImmutableArray<long> Pattern_ImpactMedium = [0, Duration_MediumImpact];
    public static readonly ImmutableArray<int> MediumImpactPatternAmplitude = [0, Amplitude_MediumImpact];
    public static readonly ImmutableArray<long> Pattern_ImpactHeavy = [0, Duration_HeavyImpact];
    public static readonly ImmutableArray<int> HeavyImpactPatternAmplitude = [0, Amplitude_HeavyImpact];
    public static readonly ImmutableArray<long> Pattern_Success = [0, 20, 20, 80];
    public static readonly ImmutableArray<int> SuccessPatternAmplitude = [0, 40, 0, 255];
    public static readonly ImmutableArray<long> Pattern_Warning = [0, 80, 20, 40];
    public static readonly ImmutableArray<int> WarningPatternAmplitude = [0, 255, 0, 120];
    public static readonly ImmutableArray<long> Pattern_Failure = [0, 40, 20, 40, 20, 80, 20, 20];
    public static readonly ImmutableArray<int> FailurePatternAmplitude = [0, 120, 0, 120, 0, 255, 0, 40];

    // The on/off-only forms of the six waveforms, made once like the waveforms themselves.
    private static readonly Dictionary<long[], int[]> FullStrength = new(ReferenceEqualityComparer.Instance)
    {
        [Raw(Pattern_ImpactLight)] = OnOff(Raw(Pattern_ImpactLight)),
        [Raw(Pattern_ImpactMedium)] = OnOff(Raw(Pattern_ImpactMedium)),
        [Raw(Pattern_ImpactHeavy)] = OnOff(Raw(Pattern_ImpactHeavy)),
        [Raw(Pattern_Success)] = OnOff(Raw(Pattern_Success)),
        [Raw(Pattern_Warning)] = OnOff(Raw(Pattern_Warning)),
        [Raw(Pattern_Failure)] = OnOff(Raw(Pattern_Failure)),
    };

    private static readonly int[] OneShotAmplitudes = [DefaultAmplitude];

    /// <summary>The platform level of the world the call comes from; -1 until it has been read there.</summary>
    public static int _sdkVersion
    {
        get => World.Current is { } world ? PerWorld<PlatformLevel>.Of(world).value : -1;
        set => PerWorld<PlatformLevel>.Current.value = value;
    }

    // The vibrator of the world the call comes from.
    private static IVibrator AndroidVibrator => World.TryGetCurrent(out var w) ? w.services.vibrator : NullServices.Instance;

    /// <summary>The one entry point. The second argument has no effect.</summary>
    public static void Haptic(FeedbackType type, bool defaultToRegularVibrate) => GenerateAndroidHapticFeedback(type, false);

    public static void GenerateAndroidHapticFeedback(FeedbackType type, bool defaultToRegularVibrate)
    {
        switch (type)
        {
            case FeedbackType.LightImpact:
                AndroidVibrate(Raw(Pattern_ImpactLight), Raw(LightImpactPatternAmplitude), -1);
                break;
            case FeedbackType.MediumImpact:
                AndroidVibrate(Raw(Pattern_ImpactMedium), Raw(MediumImpactPatternAmplitude), -1);
                break;
            case FeedbackType.HeavyImpact:
                AndroidVibrate(Raw(Pattern_ImpactHeavy), Raw(HeavyImpactPatternAmplitude), -1);
                break;
            case FeedbackType.Success:
                AndroidVibrate(Raw(Pattern_Success), Raw(SuccessPatternAmplitude), -1);
                break;
            case FeedbackType.Warning:
                AndroidVibrate(Raw(Pattern_Warning), Raw(WarningPatternAmplitude), -1);
                break;
            case FeedbackType.Failure:
                AndroidVibrate(Raw(Pattern_Failure), Raw(FailurePatternAmplitude), -1);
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

    // The waveform's own array, handed to the vibrator port without a copy; the port only reads it.
    private static T[] Raw<T>(ImmutableArray<T> values) => ImmutableCollectionsMarshal.AsArray(values)!;

    private static int[] OnOff(long[] pattern)
    {
        var amplitudes = new int[pattern.Length];
        for (var i = 1; i < amplitudes.Length; i += 2)
        {
            amplitudes[i] = DefaultAmplitude;
        }

        return amplitudes;
    }

    private sealed class PlatformLevel
    {
        public int value = -1;
    }
}

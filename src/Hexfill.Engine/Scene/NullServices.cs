/*
 * Answers the engine's service ports with fixed or empty results, so a world can run without a
 * real host. Calls complete at once: requests come back as failures, and actions are ignored or
 * report false. Only the frame rate setting and the silent voices hold state.
 */
using System.Numerics;
using Hexfill.Engine.Ports;

namespace Hexfill.Engine;

/// <summary>Ports that do nothing: no browser, no network, silence, no rumble, fixed text metrics.</summary>
public sealed class NullServices : IUrlOpener, IHttpGet, IAudioOutput, IVibrator, IDevice, IAppLifecycle, ITextMeasurer, IClipboard
{
    /// <summary>
    /// One shared instance, so a changed TargetFrameRate is seen by everyone who uses it.
    /// </summary>
    public static readonly NullServices Instance = new();

    public bool OpenUrl(string url) => false;

    public Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default) =>
        Task.FromResult(HttpResult<string>.Failure("no network"));

    public Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default) =>
        Task.FromResult(HttpResult<byte[]>.Failure("no network"));

    /// <summary>
    /// A looping voice gets an infinite length and so reports playing until it is stopped.
    /// </summary>
    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new SilentVoice(volume, loop ? double.PositiveInfinity : clip.length);

    public bool SetText(string text) => false;

    public bool HasVibrator => false;

    public void Vibrate(long milliseconds, int amplitude)
    {
    }

    public void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
    }

    public void Cancel()
    {
    }

    public string SystemLanguage => "EN";

    public string OperatingSystem => Environment.OSVersion.ToString();

    public string AppVersion => "1.0.0";

    public string PackageId => "com.hexfill.game";

    public string DeviceModel => "desktop";

    public string DeviceId => "test-device";

    public void Quit()
    {
    }

    public int TargetFrameRate { get; set; } = 60;

    public void ShowToast(string message)
    {
    }

    /// <summary>Half an em per character and 1.2 em per line: enough for layout rules in tests.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold) => new(text.Length * fontSize * 0.5f, fontSize * 1.2f);

    /// <summary>
    /// Must agree with the height from Measure: at font size 20 both give 24, and "Hello" measures
    /// 50 wide.
    /// </summary>
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private sealed class SilentVoice(float volume, double length) : IAudioVoice
    {
        private readonly DateTime started = DateTime.UtcNow;
        private bool stopped;

        /// <summary>
        /// Playback is simulated by the wall clock: a clip of length 2.5 reads as playing for 2.5
        /// seconds after Play, whether or not frames advance.
        /// </summary>
        public bool IsPlaying => !stopped && (DateTime.UtcNow - started).TotalSeconds < length;

        public float Volume { get; set; } = volume;

        public void Stop() => stopped = true;
    }
}

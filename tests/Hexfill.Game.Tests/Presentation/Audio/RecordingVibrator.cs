using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Presentation.Audio;

/// <summary>A vibrator that writes down each call as text: "once 20@40" or "wave 0,20|0,40 r-1".</summary>
internal sealed class RecordingVibrator(bool present = true) : IVibrator
{
    public List<string> calls { get; } = [];

    public bool HasVibrator => present;

    public void Vibrate(long milliseconds, int amplitude) => calls.Add($"once {milliseconds}@{amplitude}");

    public void Vibrate(long[] timings, int[] amplitudes, int repeat) =>
        calls.Add($"wave {string.Join(',', timings)}|{string.Join(',', amplitudes)} r{repeat}");

    public void Cancel() => calls.Add("cancel");
}

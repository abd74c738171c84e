namespace Hexfill.Engine.Ports;

/// <summary>Haptic pulses (gamepad rumble on the desktop). Amplitudes are 1..255.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    void Vibrate(long milliseconds, int amplitude);
    void Vibrate(long[] timings, int[] amplitudes, int repeat);
    void Cancel();
}

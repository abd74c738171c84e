using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hexfill.Desktop.Haptics;

/// <summary>
/// Haptic pulses as rumble of the first connected gamepad: a waveform is a list of segment lengths in
/// milliseconds with an amplitude (0-255) each, optionally repeating from an index. Without a gamepad
/// nothing happens. Stepped once per frame by the host.
/// </summary>
public sealed class GamepadVibrator : IVibrator
{
    private long[] timings = [];
    private int[] amplitudes = [];
    private int repeat = -1;
    private int segment = -1;
    private double segmentLeftMs;
    private float applied = -1f;

    public bool HasVibrator => FindPad() >= 0;

    public void Vibrate(long milliseconds, int amplitude) => Vibrate([Math.Max(0, milliseconds)], [amplitude], -1);

    public void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
        if (timings.Length == 0 || timings.Length != amplitudes.Length)
        {
            Cancel();
            return;
        }

        this.timings = timings;
        this.amplitudes = amplitudes;
        this.repeat = repeat >= 0 && repeat < timings.Length ? repeat : -1;
        segment = 0;
        segmentLeftMs = timings[0];
        Apply(amplitudes[0]);
    }

    public void Cancel()
    {
        segment = -1;
        Apply(0);
    }

    /// <summary>Advances the waveform by a frame's real time.</summary>
    public void Update(double elapsedMs)
    {
        if (segment < 0)
        {
            return;
        }

        segmentLeftMs -= elapsedMs;
        while (segment >= 0 && segmentLeftMs <= 0)
        {
            segment++;
            if (segment >= timings.Length)
            {
                if (repeat < 0)
                {
                    Cancel();
                    return;
                }

                segment = repeat;
            }

            segmentLeftMs += Math.Max(1, timings[segment]);
        }

        Apply(amplitudes[segment]);
    }

    private void Apply(int amplitude)
    {
        var strength = Math.Clamp(amplitude, 0, 255) / 255f;
        if (strength == applied)
        {
            return;
        }

        applied = strength;
        var pad = FindPad();
        if (pad >= 0)
        {
            try
            {
                GamePad.SetVibration((PlayerIndex)pad, strength, strength);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
            {
                // A pad that cannot rumble simply stays still.
            }
        }
    }

    private static int FindPad()
    {
        for (var i = 0; i < 4; i++)
        {
            if (GamePad.GetCapabilities((PlayerIndex)i) is { IsConnected: true, HasLeftVibrationMotor: true })
            {
                return i;
            }
        }

        return -1;
    }
}

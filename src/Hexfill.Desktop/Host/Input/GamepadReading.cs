/*
 * Turns one gamepad snapshot into the engine's button flags and stick vector through a fixed
 * table, keeping nothing between calls, so the result tells what is held, not what was just
 * pressed.
 */
using Hexfill.Engine;
using Microsoft.Xna.Framework.Input;

namespace Hexfill.Desktop.Host.Input;

/// <summary>A MonoGame gamepad state as the engine's plain reading.</summary>
public static class GamepadReading
{
    /// <summary>
    /// A button without a pair here, such as a trigger or stick click, is dropped silently.
    /// </summary>
    private static readonly (Buttons pad, GamepadButtons engine)[] Map =
    [
        (Buttons.A, GamepadButtons.A), (Buttons.B, GamepadButtons.B), (Buttons.X, GamepadButtons.X), (Buttons.Y, GamepadButtons.Y),
        (Buttons.Start, GamepadButtons.Start), (Buttons.Back, GamepadButtons.Back),
        (Buttons.LeftShoulder, GamepadButtons.LeftShoulder), (Buttons.RightShoulder, GamepadButtons.RightShoulder),
        (Buttons.DPadUp, GamepadButtons.DPadUp), (Buttons.DPadDown, GamepadButtons.DPadDown),
        (Buttons.DPadLeft, GamepadButtons.DPadLeft), (Buttons.DPadRight, GamepadButtons.DPadRight),
    ];

    public static GamepadState From(in GamePadState state)
    {
        var buttons = GamepadButtons.None;
        foreach (var (pad, engine) in Map)
        {
            if (state.IsButtonDown(pad))
            {
                // Flags add up: A and Start held together give A | Start.
                buttons |= engine;
            }
        }

        // Both axes pass unscaled, with up as positive Y.
        var stick = state.ThumbSticks.Left;
        return new GamepadState(buttons, new System.Numerics.Vector2(stick.X, stick.Y));
    }
}

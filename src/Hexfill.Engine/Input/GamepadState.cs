using System.Numerics;

namespace Hexfill.Engine;

/// <summary>One reading of a gamepad: the buttons held and the left stick (x right, y up, each -1 to 1).</summary>
public readonly record struct GamepadState(GamepadButtons buttons, Vector2 leftStick)
{
    public bool IsDown(GamepadButtons button) => (buttons & button) != 0;
}

namespace Hexfill.Engine;

/// <summary>
/// Turns gamepad readings into the keys the game already knows, so a pad plays exactly like the
/// keyboard: the D-pad or the left stick are the arrows (repeating while held), A is Enter, B and Back
/// are Escape, X is R, Start is P, the right shoulder is Tab and the left one Shift+Tab.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    public const float RepeatDelay = 0.35f;
    public const float RepeatInterval = 0.12f;

    private static readonly (GamepadButtons button, KeyCode key)[] Buttons =
    [
        (GamepadButtons.A, KeyCode.Return), (GamepadButtons.B, KeyCode.Escape), (GamepadButtons.Back, KeyCode.Escape),
        (GamepadButtons.X, KeyCode.R), (GamepadButtons.Start, KeyCode.P), (GamepadButtons.RightShoulder, KeyCode.Tab),
    ];

    private GamepadButtons previous;
    private KeyCode direction = KeyCode.None;
    private float repeatIn;

    /// <summary>Feeds one reading, taken <paramref name="elapsedSeconds"/> (real time) after the last one.</summary>
    public void Update(in GamepadState state, float elapsedSeconds, InputState keys)
    {
        var now = state.buttons;
        foreach (var (button, key) in Buttons)
        {
            Edge(keys, key, (now & button) != 0, (previous & button) != 0);
        }

        // Shift+Tab: the shift is held exactly as long as the shoulder button.
        var left = (now & GamepadButtons.LeftShoulder) != 0;
        if (left != ((previous & GamepadButtons.LeftShoulder) != 0))
        {
            if (left)
            {
                keys.PressKey(KeyCode.LeftShift);
                keys.PressKey(KeyCode.Tab);
            }
            else
            {
                keys.ReleaseKey(KeyCode.LeftShift);
                keys.ReleaseKey(KeyCode.Tab);
            }
        }

        previous = now;
        Steer(keys, DirectionOf(state), elapsedSeconds);
    }

    /// <summary>Lets go of everything, as when the pad is unplugged.</summary>
    public void Reset(InputState keys) => Update(default, 0f, keys);

    private static void Edge(InputState keys, KeyCode key, bool down, bool wasDown)
    {
        if (down && !wasDown)
        {
            keys.PressKey(key);
        }
        else if (!down && wasDown)
        {
            keys.ReleaseKey(key);
        }
    }

    private void Steer(InputState keys, KeyCode now, float elapsed)
    {
        if (now != direction)
        {
            if (direction != KeyCode.None)
            {
                keys.ReleaseKey(direction);
            }

            direction = now;
            repeatIn = RepeatDelay;
            if (now != KeyCode.None)
            {
                keys.PressKey(now);
            }

            return;
        }

        if (now == KeyCode.None)
        {
            return;
        }

        repeatIn -= elapsed;
        if (repeatIn <= 0f)
        {
            repeatIn += RepeatInterval;
            keys.PressKey(now);
        }
    }

    private static KeyCode DirectionOf(in GamepadState s)
    {
        if (s.IsDown(GamepadButtons.DPadUp))
        {
            return KeyCode.UpArrow;
        }

        if (s.IsDown(GamepadButtons.DPadDown))
        {
            return KeyCode.DownArrow;
        }

        if (s.IsDown(GamepadButtons.DPadLeft))
        {
            return KeyCode.LeftArrow;
        }

        if (s.IsDown(GamepadButtons.DPadRight))
        {
            return KeyCode.RightArrow;
        }

        var v = s.leftStick;
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < StickThreshold)
        {
            return KeyCode.None;
        }

        return MathF.Abs(v.X) >= MathF.Abs(v.Y)
            ? (v.X > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow)
            : (v.Y > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
    }
}

/*
 * Checks how gamepad readings become key presses in the world's key state. Each test feeds a fixed
 * reading through Hold, which updates the pad and steps the world frame by frame, and compares the
 * keys that went down with those expected. Buttons, stick directions, the repeat of a held
 * direction and the release on reset are covered.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class GamepadInputTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Feeds the same reading for a number of frames; the keys that went down in each frame, in order.</summary>
    private static List<KeyCode> Hold(World world, GamepadInput pad, GamepadState state, int frames, params KeyCode[] watch)
    {
        var keys = world.eventSystem.keys;
        var seen = new List<KeyCode>();
        for (var i = 0; i < frames; i++)
        {
            // The pad goes before the step, because a key change shows only once the world has
            // stepped.
            pad.Update(state, Frame, keys);
            world.Step(Frame);
            // Keys that go down in the same frame are listed in the order of watch, not of
            // pressing.
            seen.AddRange(watch.Where(keys.GetKeyDown));
        }

        return seen;
    }

    [Theory]
    [InlineData(GamepadButtons.A, KeyCode.Return)]
    [InlineData(GamepadButtons.B, KeyCode.Escape)]
    [InlineData(GamepadButtons.X, KeyCode.R)]
    [InlineData(GamepadButtons.Start, KeyCode.P)]
    [InlineData(GamepadButtons.RightShoulder, KeyCode.Tab)]
    [InlineData(GamepadButtons.DPadLeft, KeyCode.LeftArrow)]
    public void A_button_is_its_key_down_once_held_while_held_and_released_with_it(GamepadButtons button, KeyCode key)
    {
        var world = TestWorld.Create();
        var pad = new GamepadInput();
        // Ten frames are a sixth of a second. For the D-pad case, a single press also relies on
        // the repeat delay being longer than that.
        Assert.Equal([key], Hold(world, pad, new GamepadState(button, default), 10, key));
        Assert.True(world.eventSystem.keys.GetKey(key));

        Hold(world, pad, default, 1);
        Assert.False(world.eventSystem.keys.GetKey(key));
    }

    [Theory]
    [InlineData(0.9f, 0.2f, KeyCode.RightArrow)]
    [InlineData(-0.3f, -0.8f, KeyCode.DownArrow)]
    [InlineData(0.1f, 0.6f, KeyCode.UpArrow)]
    [InlineData(0.4f, 0.3f, KeyCode.None)]
    public void The_stick_leans_into_its_strongest_direction_past_the_threshold(float x, float y, KeyCode expected)
    {
        var world = TestWorld.Create();
        var arrows = new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };
        // Positive y is up. A strongest axis of 0.6 gives an arrow and 0.4 gives none, and the
        // weaker axis adds no second arrow.
        var seen = Hold(world, new GamepadInput(), new GamepadState(GamepadButtons.None, new Vector2(x, y)), 2, arrows);
        Assert.Equal(expected == KeyCode.None ? [] : [expected], seen);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_then_steadily()
    {
        var world = TestWorld.Create();
        var right = new GamepadState(GamepadButtons.DPadRight, default);

        // One second: the first press, then one every interval once the delay is over.
        var presses = Hold(world, new GamepadInput(), right, 60, KeyCode.RightArrow).Count;
        // The first press, one repeat as the delay ends, then one for each full interval left. A
        // delay of 0.5 and an interval of 0.25, for example, would give 1 + 2 + 1 = 4.
        var expected = 1 + (int)((1f - GamepadInput.RepeatDelay) / GamepadInput.RepeatInterval) + 1;
        // One fewer is accepted, since the last repeat may fall just past the sixtieth frame.
        Assert.InRange(presses, expected - 1, expected);
    }

    [Fact]
    public void The_left_shoulder_is_shift_tab_for_as_long_as_it_is_held()
    {
        var world = TestWorld.Create();
        var pad = new GamepadInput();
        var keys = world.eventSystem.keys;
        Assert.Equal([KeyCode.Tab], Hold(world, pad, new GamepadState(GamepadButtons.LeftShoulder, default), 3, KeyCode.Tab));
        Assert.True(keys.GetKey(KeyCode.LeftShift));

        // Reset lets go of both keys without a reading of an empty pad, though the release still
        // needs a step to show.
        pad.Reset(keys);
        world.Step(Frame);
        Assert.False(keys.GetKey(KeyCode.LeftShift));
        Assert.False(keys.GetKey(KeyCode.Tab));
    }
}

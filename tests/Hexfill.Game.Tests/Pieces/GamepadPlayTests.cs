/*
 * Plays a Classic round from the home screen to game over through gamepad states alone. The key
 * player decides which key it wants; the local press function swaps it for a pad button and lets
 * GamepadInput write the result into the event system's key state.
 */
using Hexfill.Engine;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Pieces;

public sealed class GamepadPlayTests
{
    // The pad's button for each key the player uses; a pad has no number keys, so pieces are taken with the shoulder.
    private static readonly Dictionary<KeyCode, GamepadButtons> Pad = new()
    {
        [KeyCode.Return] = GamepadButtons.A,
        [KeyCode.Escape] = GamepadButtons.B,
        [KeyCode.R] = GamepadButtons.X,
        [KeyCode.P] = GamepadButtons.Start,
        [KeyCode.Tab] = GamepadButtons.RightShoulder,
        [KeyCode.UpArrow] = GamepadButtons.DPadUp,
        [KeyCode.DownArrow] = GamepadButtons.DPadDown,
        [KeyCode.LeftArrow] = GamepadButtons.DPadLeft,
        [KeyCode.RightArrow] = GamepadButtons.DPadRight,
    };

    [Fact]
    public void A_gamepad_alone_plays_from_the_home_screen_to_game_over()
    {
        var f = new SceneFixture();
        f.Settle();
        var pad = new GamepadInput();
        var keys = f.h.world.eventSystem.keys;
        // The empty state in the second update lets the button go, so that the next press of it
        // counts as a new one. A key missing from the table throws.
        void Press(KeyCode key)
        {
            pad.Update(new GamepadState(Pad[key], default), 1f / 60f, keys);
            f.h.Frame();
            pad.Update(default, 1f / 60f, keys);
            f.h.Frame();
        }

        var moves = new KeyPlayer(f, Press).PlayClassicToGameOver();
        Assert.Equal("GameOver", f.ui.Peek());
        Assert.True(moves >= 5, $"only {moves} moves were made");
        Assert.Empty(f.Exceptions);
    }
}

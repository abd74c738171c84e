using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Screens;

namespace Hexfill.Game.Tests.Pieces;

/// <summary>
/// Plays the whole scene through keys alone: each key goes down for one frame and comes up the next,
/// either straight into the engine's key state or through whatever <see cref="press"/> stands for
/// (the gamepad's mapping, for instance).
/// </summary>
internal sealed class KeyPlayer
{
    private readonly SceneFixture f;

    public KeyPlayer(SceneFixture fixture, Action<KeyCode>? press = null)
    {
        f = fixture;
        this.press = press ?? Tap;
    }

    public Action<KeyCode> press { get; }

    public KeyboardPlay play => f.h.Get("GamePlay").GetComponent<KeyboardPlay>()!;

    public MenuFocus focus => f.h.Get(Hexfill.Game.App.GameScene.CanvasName).GetComponent<MenuFocus>()!;

    public void Tap(KeyCode key)
    {
        var keys = f.h.world.eventSystem.keys;
        keys.PressKey(key);
        f.h.Frame();
        keys.ReleaseKey(key);
        f.h.Frame();
    }

    /// <summary>Moves the focus with Tab until it is on the named button; false if a full lap does not find it.</summary>
    public bool FocusOn(string buttonName)
    {
        for (var i = 0; i < 40; i++)
        {
            if (focus.focusedButton?.name == buttonName)
            {
                return true;
            }

            press(KeyCode.Tab);
        }

        return false;
    }

    /// <summary>The held piece previews a landing for every one of its cells.</summary>
    public bool Previewing => play.heldShape is { } s && s.activeBlocks.Count > 0 && s.highlightingBlocks.Count == s.activeBlocks.Count;

    /// <summary>
    /// Takes each slot's piece in turn and walks it over the whole board, row by row, dropping it at the
    /// first place it previews. False when no piece fits anywhere.
    /// </summary>
    public bool PlaceAnyPiece()
    {
        var rows = GamePlay.Instance.allRows.Count;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Tab takes the piece of the next slot: a gamepad has no number keys.
            press(KeyCode.Tab);
            if (play.heldShape is null)
            {
                continue;
            }

            f.h.Advance(0.35f);
            for (var i = 0; i < rows; i++)
            {
                press(KeyCode.UpArrow);
            }

            for (var r = 0; r < rows; r++)
            {
                for (var i = 0; i < rows; i++)
                {
                    press(KeyCode.LeftArrow);
                }

                for (var i = 0; i < rows; i++)
                {
                    if (Previewing)
                    {
                        press(KeyCode.Return);
                        return true;
                    }

                    press(KeyCode.RightArrow);
                }

                press(KeyCode.DownArrow);
            }

            press(KeyCode.Escape);
            f.h.Advance(0.3f);
        }

        return false;
    }

    /// <summary>From the home screen, starts Classic and plays it to the game-over screen; the number of moves made.</summary>
    public int PlayClassicToGameOver()
    {
        Assert.True(FocusOn("BtnClassic"), "the Classic button never took the focus");
        press(KeyCode.Return);
        f.Settle();
        Assert.Equal("GamePlay", f.ui.Peek());
        var moves = 0;
        for (var guard = 0; guard < 400 && f.ui.Peek() != "GameOver"; guard++)
        {
            if (f.ui.Peek() == "RescueGame")
            {
                // Decline the rescue with the back key.
                press(KeyCode.Escape);
            }
            else if (f.ui.Peek() == "GamePlay" && !GamePlayUI.Instance.isRoundEnding && PlaceAnyPiece())
            {
                moves++;
            }

            f.h.Advance(0.7f);
        }

        return moves;
    }
}

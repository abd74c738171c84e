using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Presentation.Kit;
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
    private KeyboardPlay? current;

    public KeyPlayer(SceneFixture fixture, Action<KeyCode>? press = null)
    {
        f = fixture;
        this.press = press ?? Tap;
    }

    public Action<KeyCode> press { get; }

    /// <summary>The keyboard play of the screen on top: the round's, or the tutorial's while it runs.</summary>
    public KeyboardPlay play
    {
        get
        {
            var all = new List<KeyboardPlay>();
            f.h.Get(Hexfill.Game.App.GameScene.CanvasName).GetComponentsInChildren(all, true);
            return all.FirstOrDefault(p => p.isInControl) ?? f.h.Get("GamePlay").GetComponent<KeyboardPlay>()!;
        }
    }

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
    public bool Previewing => (current ?? play).heldShape is { } s && s.activeBlocks.Count > 0 && s.highlightingBlocks.Count == s.activeBlocks.Count;

    /// <summary>
    /// Takes each slot's piece in turn and walks it over the whole board, row by row, in each of its
    /// orientations where it may turn, dropping it at the first place it previews. False when no piece
    /// fits anywhere.
    /// </summary>
    public bool PlaceAnyPiece()
    {
        var keys = current = play;
        var rows = keys.board!.allRows.Count;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Tab takes the piece of the next slot: a gamepad has no number keys.
            press(KeyCode.Tab);
            if (keys.heldShape is null)
            {
                continue;
            }

            f.h.Advance(0.35f);
            var turns = keys.heldShape!.CanTurn ? 6 : 1;
            for (var turn = 0; turn < turns; turn++)
            {
                if (turn > 0)
                {
                    press(KeyCode.R);
                    f.h.Advance(0.3f);
                }

                if (Sweep(rows))
                {
                    press(KeyCode.Return);
                    return true;
                }
            }

            press(KeyCode.Escape);
            f.h.Advance(0.3f);
        }

        return false;
    }

    /// <summary>Walks the held piece over every cell, row by row; true when it stopped where it previews.</summary>
    private bool Sweep(int rows)
    {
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
                    return true;
                }

                press(KeyCode.RightArrow);
            }

            press(KeyCode.DownArrow);
        }

        return false;
    }

    /// <summary>From the home screen of a first start, chooses Classic and plays the tutorial through; the moves made.</summary>
    public int PlayTutorialIntoClassic()
    {
        Assert.True(FocusOn("BtnClassic"), "the Classic button never took the focus");
        press(KeyCode.Return);
        f.Settle();
        var moves = 0;
        for (var guard = 0; guard < 60 && f.ui.Peek() != "GamePlay"; guard++)
        {
            if (play.isInControl && PlaceAnyPiece())
            {
                moves++;
            }
            else if (!play.isInControl)
            {
                // The tutorial's closing popup: the first Enter shows the focus, the next one presses.
                press(KeyCode.Return);
            }

            f.h.Advance(1.2f);
        }

        return moves;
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

/*
 * Feeds a world's event system from one Poll per frame. Poll drains the watch's queued edges,
 * reads touches, whose count decides whether the mouse is read at all, then handles keys, gamepad
 * and cursor. With the watch active, buttons and keys are replayed from the shared edge buffer;
 * without it, they are found by comparing states between polls. mouseDown records that a Down was
 * sent with no Up or Cancel yet, which keeps mouse presses paired on both routes and in
 * CancelPress. FullscreenToggled describes the latest Poll only, so the host must read it before
 * the next.
 */
using Hexfill.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vector2 = System.Numerics.Vector2;

namespace Hexfill.Desktop.Host.Input;

/// <summary>
/// Turns the window's mouse, touch, keyboard and gamepad into the engine's input: the left button and
/// fingers become pointer events in fitted-area pixels, the wheel scrolls, Escape and the mouse's back
/// button are the back key, the first connected gamepad plays as the keyboard does. While a finger is
/// down the mouse is ignored, since the system also moves the mouse for it. F11 and Alt+Enter ask for
/// full screen; that Enter is not passed on.
/// </summary>
public sealed class InputMapper
{
    // The keys the game knows: MonoGame's name for polling, the window library's key code for events.
    private static readonly (Keys key, int sdl, KeyCode code)[] KeyMap =
    [
        (Keys.Escape, 27, KeyCode.Escape), (Keys.Enter, 13, KeyCode.Return), (Keys.Space, 32, KeyCode.Space), (Keys.Tab, 9, KeyCode.Tab),
        (Keys.Up, 0x40000052, KeyCode.UpArrow), (Keys.Down, 0x40000051, KeyCode.DownArrow),
        (Keys.Left, 0x40000050, KeyCode.LeftArrow), (Keys.Right, 0x4000004F, KeyCode.RightArrow),
        (Keys.W, 'w', KeyCode.W), (Keys.A, 'a', KeyCode.A), (Keys.S, 's', KeyCode.S), (Keys.D, 'd', KeyCode.D), (Keys.R, 'r', KeyCode.R), (Keys.P, 'p', KeyCode.P),
        (Keys.D1, '1', KeyCode.Alpha1), (Keys.D2, '2', KeyCode.Alpha2), (Keys.D3, '3', KeyCode.Alpha3), (Keys.F11, 0x40000044, KeyCode.F11),
        (Keys.LeftShift, 0x400000E1, KeyCode.LeftShift), (Keys.LeftAlt, 0x400000E2, KeyCode.LeftAlt),
        (Keys.RightShift, 0x400000E5, KeyCode.RightShift), (Keys.RightAlt, 0x400000E6, KeyCode.RightAlt),
    ];

    /// <summary>
    /// As long as the watch's own queue, so one Drain can empty it. Only the first edgeCount
    /// entries belong to the current poll; the rest are left over.
    /// </summary>
    private readonly SdlInputWatch.Edge[] edges = new SdlInputWatch.Edge[64];
    private int edgeCount;
    private MouseState previousMouse;
    /// <summary>
    /// NaN equals nothing, itself included, so the first MoveTo sends a Move wherever the pointer
    /// is.
    /// </summary>
    private Vector2 lastSent = new(float.NaN, float.NaN);
    private KeyboardState previousKeys;
    private bool havePrevious;
    private bool mouseDown;
    private int fingersDown;
    private readonly GamepadInput pad = new();
    private readonly System.Diagnostics.Stopwatch padClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly PieceCursor cursor = new();

    /// <summary>Set when F11 or Alt+Enter went down this frame; the host toggles full screen.</summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll(GameWindow window, World world, ScreenFit fit)
    {
        var events = world.eventSystem;
        // Drained even while a finger is down, because key edges share the queue; the mouse edges
        // among them are then dropped with this poll.
        edgeCount = SdlInputWatch.Active ? SdlInputWatch.Drain(edges) : 0;
        PollTouch(events, fit);

        var mouse = Mouse.GetState(window);
        // The first poll compares the state with itself, so an existing wheel total is not sent as
        // one big scroll, and keys already held are not polled as new presses.
        if (!havePrevious)
        {
            previousMouse = mouse;
            previousKeys = Keyboard.GetState();
            havePrevious = true;
        }

        if (fingersDown == 0)
        {
            PollMouse(events, fit, mouse);
        }

        // Kept even when PollMouse was skipped, so wheel turns made during a touch do not arrive
        // as a jump once the finger lifts.
        previousMouse = mouse;
        PollKeys(events);
        PollPad(events);
        cursor.Update(world, mouse.LeftButton == ButtonState.Pressed);
    }

    /// <summary>The first connected gamepad, read once a frame; an unplugged pad lets go of its keys.</summary>
    private void PollPad(EventSystem events)
    {
        var elapsed = (float)padClock.Elapsed.TotalSeconds;
        padClock.Restart();
        // Slots 0 to 3 are tried in order and the first connected one ends the search, so the pad
        // is updated exactly once per poll, with an empty reading if none is connected.
        for (var i = 0; i < 4; i++)
        {
            var s = GamePad.GetState((PlayerIndex)i);
            if (s.IsConnected)
            {
                pad.Update(GamepadReading.From(s), elapsed, events.keys);
                return;
            }
        }

        pad.Update(default, elapsed, events.keys);
    }

    /// <summary>Ends a press the window will not see the end of (focus lost mid-drag).</summary>
    public void CancelPress(World world)
    {
        if (mouseDown)
        {
            // Once this is false, a release that still arrives matches it and sends no Up after
            // the Cancel.
            mouseDown = false;
            world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Cancel, world.eventSystem.pointerPosition));
        }
    }

    private void PollMouse(EventSystem events, ScreenFit fit, MouseState mouse)
    {
        // The watch's pointer is used once it has seen a motion event; until then, or without the
        // watch, MonoGame's position stands in.
        var here = SdlInputWatch.Active && SdlInputWatch.TryGetPointer(out var px, out var py) ? fit.WindowToScreen(px, py) : fit.WindowToScreen(mouse.X, mouse.Y);
        if (SdlInputWatch.Active)
        {
            // Every press and release in the order they happened, each where it happened.
            for (var i = 0; i < edgeCount; i++)
            {
                var e = edges[i];
                if (e.IsKey)
                {
                    continue;
                }

                var at = fit.WindowToScreen(e.X, e.Y);
                // An edge that matches mouseDown is skipped, such as the release of a cancelled
                // press. A press at A and a release at B within one frame give Move A, Down A,
                // Move B, Up B, then a Move to where the pointer is now.
                if (e.Code == 1 && e.Down != mouseDown)
                {
                    MoveTo(events, at);
                    mouseDown = e.Down;
                    events.Enqueue(new PointerInput(e.Down ? PointerInputKind.Down : PointerInputKind.Up, at));
                }
                else if (e.Code == 4 && e.Down)
                {
                    events.keys.PressKey(KeyCode.Back);
                }
            }

            MoveTo(events, here);
        }
        else
        {
            MoveTo(events, here);
            var left = mouse.LeftButton == ButtonState.Pressed;
            // Compared with what the engine was last told, not with the previous frame's button,
            // so presses and releases stay paired after a Cancel.
            if (left != mouseDown)
            {
                mouseDown = left;
                events.Enqueue(new PointerInput(left ? PointerInputKind.Down : PointerInputKind.Up, here));
            }

            if (mouse.XButton1 == ButtonState.Pressed && previousMouse.XButton1 != ButtonState.Pressed)
            {
                events.keys.PressKey(KeyCode.Back);
            }
        }

        // ScrollWheelValue is a running total, so the turn is the difference between polls: 240 is
        // sent as 2, -120 as -1, and the float division keeps 60 as 0.5.
        var wheel = mouse.ScrollWheelValue - previousMouse.ScrollWheelValue;
        if (wheel != 0)
        {
            events.Enqueue(new PointerInput(PointerInputKind.Scroll, here, scroll: wheel / 120f));
        }
    }

    private void MoveTo(EventSystem events, Vector2 p)
    {
        if (p != lastSent)
        {
            lastSent = p;
            events.Enqueue(new PointerInput(PointerInputKind.Move, p));
        }
    }

    private void PollTouch(EventSystem events, ScreenFit fit)
    {
        var touches = TouchPanel.GetState();
        var down = 0;
        foreach (var t in touches)
        {
            var p = fit.WindowToScreen(t.Position.X, t.Position.Y);
            // Masking and adding one keeps touch ids between 1 and 0x40000000, never zero or
            // negative: 0 becomes 1 and 5 becomes 6.
            var id = (t.Id & 0x3FFFFFFF) + 1;
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    down++;
                    events.Enqueue(new PointerInput(PointerInputKind.Down, p, id, isTouch: true));
                    break;
                case TouchLocationState.Moved:
                    down++;
                    events.Enqueue(new PointerInput(PointerInputKind.Move, p, id, isTouch: true));
                    break;
                case TouchLocationState.Released:
                    events.Enqueue(new PointerInput(PointerInputKind.Up, p, id, isTouch: true));
                    break;
            }
        }

        // A released touch is not counted, so the mouse is read again in the very poll that
        // reports the last finger lifting.
        fingersDown = down;
    }

    private void PollKeys(EventSystem events)
    {
        FullscreenToggled = false;
        if (SdlInputWatch.Active)
        {
            for (var i = 0; i < edgeCount; i++)
            {
                // IsKey is tested first because a mouse edge's Code is a button number, not a key
                // code. Keys that Find does not know are skipped.
                if (edges[i].IsKey && Find(edges[i].Code) is { } code)
                {
                    Key(events, code, edges[i].Down);
                }
            }

            return;
        }

        var keys = Keyboard.GetState();
        foreach (var (key, _, code) in KeyMap)
        {
            var now = keys.IsKeyDown(key);
            var before = previousKeys.IsKeyDown(key);
            if (now != before)
            {
                Key(events, code, now);
            }
        }

        previousKeys = keys;
    }

    private void Key(EventSystem events, KeyCode code, bool down)
    {
        if (down)
        {
            var keys = events.keys;
            // Alt counts only if its press was handled before this one. Returning here skips
            // PressKey; the later release of Enter still goes to ReleaseKey.
            if (code == KeyCode.Return && (keys.IsHeld(KeyCode.LeftAlt) || keys.IsHeld(KeyCode.RightAlt)))
            {
                FullscreenToggled = true;
                return;
            }

            keys.PressKey(code);
            // Or-ed in, so another key pressed later in the same poll does not clear the request.
            // F11 itself is also passed on to the game.
            FullscreenToggled |= code == KeyCode.F11;
        }
        else
        {
            events.keys.ReleaseKey(code);
        }
    }

    private static KeyCode? Find(int sdlKey)
    {
        // A plain scan of the table by the window library's code: 27 gives Escape, and a code not
        // listed gives null.
        foreach (var (_, sdl, code) in KeyMap)
        {
            if (sdl == sdlKey)
            {
                return code;
            }
        }

        return null;
    }
}

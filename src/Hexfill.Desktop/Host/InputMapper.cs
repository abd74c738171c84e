/*
 * Translates MonoGame's input state into pointer and key events on a world's event system, driven
 * by one Poll per frame. Touches go first, because the number of fingers down decides whether the
 * mouse is read; keys come last and set FullscreenToggled, which holds until the next Poll. Mouse
 * buttons come from SdlMouseButtons as ordered edges when it is active, otherwise from comparing
 * states, while keys are compared between polls either way. mouseDown is the press the engine has
 * been told about, shared by both mouse routes and CancelPress.
 */
using Hexfill.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vector2 = System.Numerics.Vector2;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Turns the window's mouse, touch and keyboard into the engine's input: the left button and fingers
/// become pointer events in fitted-area pixels, the wheel scrolls, Escape and the mouse's back button
/// are the back key. While a finger is down the mouse is ignored, since the system also moves the
/// mouse for it.
/// </summary>
public sealed class InputMapper
{
    /// <summary>
    /// Keys outside this table are not passed on. PollKeys walks it from the top, so keys that
    /// change in the same frame are reported in this order.
    /// </summary>
    private static readonly (Keys key, KeyCode code)[] KeyMap =
    [
        (Keys.Escape, KeyCode.Escape), (Keys.Enter, KeyCode.Return), (Keys.Space, KeyCode.Space), (Keys.Tab, KeyCode.Tab),
        (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
        (Keys.W, KeyCode.W), (Keys.A, KeyCode.A), (Keys.S, KeyCode.S), (Keys.D, KeyCode.D), (Keys.R, KeyCode.R), (Keys.P, KeyCode.P),
        (Keys.D1, KeyCode.Alpha1), (Keys.D2, KeyCode.Alpha2), (Keys.D3, KeyCode.Alpha3), (Keys.F11, KeyCode.F11),
        (Keys.LeftShift, KeyCode.LeftShift), (Keys.LeftAlt, KeyCode.LeftAlt),
    ];

    private readonly SdlMouseButtons.Edge[] edges = new SdlMouseButtons.Edge[64];
    private MouseState previousMouse;
    /// <summary>
    /// Starts as NaN, which differs from every point, so the first position is sent as a Move.
    /// </summary>
    private Vector2 lastSent = new(float.NaN, float.NaN);
    private KeyboardState previousKeys;
    private bool havePrevious;
    private bool mouseDown;
    private int fingersDown;

    /// <summary>Set when F11 went down this frame; the host toggles full screen.</summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll(GameWindow window, World world, ScreenFit fit)
    {
        var events = world.eventSystem;
        PollTouch(events, fit);

        var mouse = Mouse.GetState(window);
        // With no earlier frame to compare against, the current state serves as its own past: the
        // wheel difference is zero and keys already held do not count as pressed.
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

        // Updated even in frames where a finger kept PollMouse from running; otherwise the wheel
        // movement of the whole touch would be sent at once afterwards.
        previousMouse = mouse;
        PollKeys(events);
    }

    /// <summary>Ends a press the window will not see the end of (focus lost mid-drag).</summary>
    public void CancelPress(World world)
    {
        // Does nothing unless a mouse press is open. Clearing the flag means the button's later
        // release finds nothing to end and sends no Up.
        if (mouseDown)
        {
            mouseDown = false;
            world.eventSystem.Enqueue(new PointerInput(PointerInputKind.Cancel, world.eventSystem.pointerPosition));
        }
    }

    private void PollMouse(EventSystem events, ScreenFit fit, MouseState mouse)
    {
        if (SdlMouseButtons.Active)
        {
            // Every press and release in the order they happened, each where it happened.
            var n = SdlMouseButtons.Drain(edges);
            for (var i = 0; i < n; i++)
            {
                var e = edges[i];
                var at = fit.WindowToScreen(e.X, e.Y);
                // Only a change from mouseDown is sent, so Down and Up alternate. A click that
                // starts and ends between two polls still gives both, each after a Move to its own
                // point.
                if (e.Button == 1 && e.Down != mouseDown)
                {
                    MoveTo(events, at);
                    mouseDown = e.Down;
                    events.Enqueue(new PointerInput(e.Down ? PointerInputKind.Down : PointerInputKind.Up, at));
                }
                else if (e.Button == 4 && e.Down)
                {
                    events.keys.PressKey(KeyCode.Back);
                }
            }

            // The edges may have left the pointer at an older point, so it is brought to the
            // current position before any scroll is sent.
            MoveTo(events, fit.WindowToScreen(mouse.X, mouse.Y));
        }
        else
        {
            var p = fit.WindowToScreen(mouse.X, mouse.Y);
            MoveTo(events, p);
            var left = mouse.LeftButton == ButtonState.Pressed;
            if (left != mouseDown)
            {
                mouseDown = left;
                events.Enqueue(new PointerInput(left ? PointerInputKind.Down : PointerInputKind.Up, p));
            }

            // Only the change from up to down counts, so holding the back button gives one press
            // of Back.
            if (mouse.XButton1 == ButtonState.Pressed && previousMouse.XButton1 != ButtonState.Pressed)
            {
                events.keys.PressKey(KeyCode.Back);
            }
        }

        var p0 = fit.WindowToScreen(mouse.X, mouse.Y);
        // The wheel value accumulates, so only its change since the last poll is sent, divided by
        // 120: a change of 360 scrolls by 3, and no change sends nothing.
        var wheel = mouse.ScrollWheelValue - previousMouse.ScrollWheelValue;
        if (wheel != 0)
        {
            events.Enqueue(new PointerInput(PointerInputKind.Scroll, p0, scroll: wheel / 120f));
        }
    }

    private void MoveTo(EventSystem events, Vector2 p)
    {
        // A pointer at rest adds no events to the queue. Touch moves do not come through here and
        // leave lastSent alone.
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
            // The mask drops the sign bit and the one below it, and adding one rules out zero, so
            // an id of 7 becomes 8 and the result is always positive.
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

        // Counts pressed and moved touches only; when the last finger is released this is zero and
        // the mouse is read in the same poll.
        fingersDown = down;
    }

    private void PollKeys(EventSystem events)
    {
        var keys = Keyboard.GetState();
        // Cleared on each poll, so one press of F11 asks for one toggle however long the key is
        // held.
        FullscreenToggled = false;
        foreach (var (key, code) in KeyMap)
        {
            var now = keys.IsKeyDown(key);
            var before = previousKeys.IsKeyDown(key);
            if (now && !before)
            {
                events.keys.PressKey(code);
                FullscreenToggled |= code == KeyCode.F11;
            }
            else if (!now && before)
            {
                events.keys.ReleaseKey(code);
            }
        }

        // Stored after the loop, since each key must be compared with the previous poll's state.
        previousKeys = keys;
    }
}

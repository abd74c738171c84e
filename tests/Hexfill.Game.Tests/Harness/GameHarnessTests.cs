/*
 * Tests the test harness itself, so that other tests can rely on its frames, pointer, back key and
 * restart model. Small behaviours attached to objects count key presses, record drag events or
 * throw, and the tests step frames and read back what they saw. No time passes between harness
 * calls: input is queued, one frame handles it, and the result can be asserted at once. Creating a
 * harness makes its world the current one, which matters wherever two harnesses are built in one
 * test.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Game.Tests.Harness;

public class GameHarnessTests
{
    private sealed class BackKeyCounter : MonoBehaviour
    {
        public int seen;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Back))
            {
                seen++;
            }
        }
    }

    /// <summary>
    /// Throws from Start, so the exception is raised inside a frame and reaches the harness as a
    /// log line, not where the component is added.
    /// </summary>
    private sealed class Thrower : MonoBehaviour
    {
        protected override void Start() => throw new InvalidOperationException("thrown on purpose");
    }

    /// <summary>
    /// Keeps the order of begin and end, and whether the begin came from a touch. Moves only
    /// overwrite the last position, so the number of steps in a drag does not affect the event
    /// list.
    /// </summary>
    private sealed class DragProbe : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = [];
        public Vector2 last;

        public void OnBeginDrag(PointerEventData eventData) => events.Add(eventData.isTouch ? "begin touch" : "begin");

        public void OnDrag(PointerEventData eventData) => last = eventData.worldPosition;

        public void OnEndDrag(PointerEventData eventData) => events.Add("end");
    }

    /// <summary>
    /// Builds the path "Canvas/Play" without running a frame. The Image gives the button an area
    /// the pointer can hit.
    /// </summary>
    private static (GameObject canvas, Button button) CanvasWithButton(GameHarness h)
    {
        var canvas = h.CreateCanvas();
        var go = new GameObject("Play", h.world, canvas.transform);
        go.transform.sizeDelta = new Vector2(300, 120);
        go.transform.anchoredPosition = new Vector2(200, -400);
        go.AddComponent<Image>();
        return (canvas, go.AddComponent<Button>());
    }

    [Fact]
    public void Advance_steps_sixtieths_and_covers_the_whole_span()
    {
        var h = new GameHarness();
        var probe = new GameObject("Probe", h.world).AddComponent<BackKeyCounter>();
        var fired = 0;
        probe.Invoke(() => fired++, 1f);

        // 0.98 s is 58.8 frames: the harness runs 59 and stays short of the call.
        h.Advance(0.98f);
        Assert.Equal(59, h.world.frameCount);
        Assert.Equal(0, fired);
        // The 60th frame brings the time to 1 s and the call fires on that very frame, not one
        // later.
        h.Frame();
        Assert.Equal(1, fired);
        Assert.Equal(60, h.world.frameCount);
        Assert.Equal(1.0, h.world.time, 3);
    }

    [Fact]
    public void ClickButton_goes_through_the_event_system()
    {
        var h = new GameHarness();
        var (canvas, button) = CanvasWithButton(h);
        Assert.True(h.ClickButton("Canvas/Play"));

        // A full-screen cover drawn above the button takes the click.
        var cover = new GameObject("Cover", h.world, canvas.transform);
        cover.transform.StretchToParent();
        var coverImage = cover.AddComponent<Image>();
        Assert.False(h.ClickButton(button));

        // The cover stays on top, but with its raycast target off the click passes through to the
        // button.
        coverImage.raycastTarget = false;
        Assert.True(h.ClickButton(button));
    }

    [Fact]
    public void Escape_is_the_back_key_for_exactly_one_frame()
    {
        var h = new GameHarness();
        var counter = new GameObject("Keys", h.world).AddComponent<BackKeyCounter>();
        h.Frame();

        h.Escape();
        // Thirty more frames: a key still reported as newly pressed in any of them would raise the
        // count above one.
        h.Advance(0.5f);

        Assert.Equal(1, counter.seen);
    }

    [Fact]
    public void Drag_helpers_deliver_a_drag_ending_at_the_target()
    {
        var h = new GameHarness();
        var (_, button) = CanvasWithButton(h);
        var probe = button.gameObject.AddComponent<DragProbe>();
        var target = new Vector2(-1.5f, 2f);

        h.Press(GameHarness.CenterOf(button.gameObject));
        // The moves are at 1/5, 2/5 and so on up to 5/5 of the way, so the last one lies on the
        // target. The asserts allow for rounding on the way from world to screen and back.
        h.DragTo(target, steps: 5);
        Assert.True(h.isPressed);
        h.Release();

        Assert.Equal(["begin", "end"], probe.events);
        Assert.Equal(target.X, probe.last.X, 3);
        Assert.Equal(target.Y, probe.last.Y, 3);

        // The touch flag is read as each input is queued, so one harness can switch between mouse
        // and finger.
        h.touch = true;
        h.Press(GameHarness.CenterOf(button.gameObject));
        h.DragTo(target);
        h.Release();
        Assert.Equal(["begin", "end", "begin touch", "end"], probe.events);
    }

    [Fact]
    public void An_exception_in_a_callback_fails_the_frame_unless_allowed()
    {
        static void Boom(GameHarness h) => new GameObject("Boom", h.world).AddComponent<Thrower>();

        var strict = new GameHarness();
        Boom(strict);
        // The engine logs the exception and carries on; Frame then finds the line and throws, with
        // the object and component names in the message.
        var e = Assert.Throws<InvalidOperationException>(strict.Frame);
        Assert.Contains("Boom (Thrower)", e.Message, StringComparison.Ordinal);

        var lenient = new GameHarness(new HarnessOptions { failOnException = false });
        Boom(lenient);
        lenient.Advance(0.1f);
        Assert.Contains(lenient.Log, l => l.Contains("thrown on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shared_store_and_the_moved_clock_carry_over_like_a_restart()
    {
        var first = new GameHarness();
        PlayerPrefs.SetInt(StoredKeys.BestScorePrefix + "Classic", 420);
        var before = Application.Now;
        first.MoveClock(TimeSpan.FromDays(1));
        Assert.Equal(before.AddDays(1), Application.Now);

        // The second constructor makes its world current, so the PlayerPrefs read below goes
        // through the new harness and finds 420 only because the store was handed over.
        var second = new GameHarness(new HarnessOptions { store = first.store, clock = first.clock });
        Assert.Equal(420, PlayerPrefs.GetInt(StoredKeys.BestScorePrefix + "Classic"));
        Assert.Equal(before.AddDays(1), second.clock.Now);
    }
}

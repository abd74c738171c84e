/*
 * Checks when component callbacks run: on adding, enabling, activating, pausing, quitting and
 * destroying. Recorder components write their callbacks to a list shared with the test, which
 * steps the world and compares the whole list, so a missing, extra or misplaced call fails.
 * Destruction is put off to the end of a frame, which several tests rely on when they look at the
 * state before and after a step. The last test concerns only how C# events behave when changed
 * during a raise.
 */
namespace Hexfill.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var go = new GameObject("A", world);

        // Awake and OnEnable happen when the component is added; Start waits for the frame.
        var r = AddRecorder(go, calls);
        Assert.Equal(["A.Awake", "A.OnEnable"], calls);

        world.Frames(2);
        // Two frames give one Start, ahead of the first Update, and two Updates.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.Update"], calls);

        calls.Clear();
        // The frame stepped while disabled adds no Update, and enabling again brings OnEnable but
        // no second Awake or Start.
        r.enabled = false;
        world.Step(TestWorld.Frame);
        r.enabled = true;
        world.Step(TestWorld.Frame);
        world.SetApplicationPaused(true);
        world.SetApplicationPaused(false);
        world.NotifyQuit();
        // The second notice adds nothing: the list below holds a single A.Quit.
        world.NotifyQuit();
        // Destroying only marks the object. The list stays as it is until the next step, in which
        // the object gets one more Update before OnDisable and OnDestroy.
        Component.Destroy(go);
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update", "A.Pause", "A.Resume", "A.Quit"], calls);

        world.Step(TestWorld.Frame);
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update", "A.Pause", "A.Resume", "A.Quit", "A.Update", "A.OnDisable", "A.OnDestroy"], calls);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_on_first_activation()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var parent = new GameObject("P", world);
        // Hidden before the child exists, so the recorder is added under an inactive parent and
        // does not wake.
        parent.SetActive(false);
        var child = new GameObject("C", world, parent.transform);
        var r = AddRecorder(child, calls);
        world.Frames(2);
        Assert.Empty(calls);
        // Neither the child nor the recorder was switched off itself; the inactive parent is
        // enough.
        Assert.False(r.isActiveAndEnabled);

        // Awake and OnEnable run inside this call, while Start again waits for the frame.
        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], calls);
        world.Step(TestWorld.Frame);
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update"], calls);

        // Deactivating and reactivating again does not wake or start a second time.
        calls.Clear();
        parent.SetActive(false);
        world.Step(TestWorld.Frame);
        parent.SetActive(true);
        world.Step(TestWorld.Frame);
        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.Update"], calls);
    }

    [Fact]
    public void Pause_and_quit_reach_disabled_components_but_not_hidden_objects()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var disabled = AddRecorder(new GameObject("Disabled", world), calls);
        disabled.logUpdates = false;
        var hidden = new GameObject("Hidden", world);
        AddRecorder(hidden, calls).logUpdates = false;
        // Both components wake and start first, so what differs later is only that one is disabled
        // and the other hidden.
        world.Step(TestWorld.Frame);
        disabled.enabled = false;
        hidden.SetActive(false);
        // Drops the wake-up calls and the OnDisable entries that the two lines above caused.
        calls.Clear();

        world.SetApplicationPaused(true);
        world.NotifyQuit();

        Assert.Equal(["Disabled.Pause", "Disabled.Quit"], calls);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var r = AddRecorder(new GameObject("A", world), calls);
        // Disabled after waking but before any frame, so Start is still owed and comes in the
        // first frame after enabling.
        r.enabled = false;
        world.Frames(2);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], calls);

        r.enabled = true;
        world.Step(TestWorld.Frame);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update"], calls);
    }

    [Fact]
    public void A_destroyed_object_lives_until_the_end_of_the_frame()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        // Created before the doomed object so that its update runs first; the test needs the
        // destroy call to come ahead of the victim's own Update.
        var killer = new GameObject("Killer", world).AddComponent<Callback>();
        var root = new GameObject("Root", world);
        var doomed = new GameObject("Doomed", world, root.transform);
        AddRecorder(doomed, calls);
        world.Step(TestWorld.Frame);
        var foundDuringFrame = false;
        // Set only after the first step, so the doomed object has already started and the next
        // frame logs a plain Update.
        killer.onUpdate = () =>
        {
            Component.Destroy(doomed);
            foundDuringFrame = world.Find("Root/Doomed") == doomed;
        };
        calls.Clear();

        // Destroyed by an earlier update of this frame: it still updates and is still found.
        world.BeginFrame(TestWorld.Frame);
        Assert.True(foundDuringFrame);
        Assert.Equal(["Doomed.Update"], calls);
        Assert.False(doomed.isDestroyed);
        // Running the two halves of the frame separately lets the test look in between: updates
        // are done by now, and destruction happens here.
        world.EndFrame();

        Assert.Equal(["Doomed.Update", "Doomed.OnDisable", "Doomed.OnDestroy"], calls);
        Assert.True(doomed.isDestroyed);
        Assert.Null(world.Find("Root/Doomed"));
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_never_woken_components()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var parent = new GameObject("P", world);
        var child = new GameObject("C", world, parent.transform);
        AddRecorder(parent, calls);
        AddRecorder(child, calls);
        var sleeper = new GameObject("S", world, parent.transform);
        // Switched off before the recorder is added, so that component never wakes. It is
        // destroyed with the parent but gets no OnDisable or OnDestroy.
        sleeper.SetActive(false);
        AddRecorder(sleeper, calls);
        world.Step(TestWorld.Frame);
        calls.Clear();

        Component.Destroy(parent);
        world.Step(TestWorld.Frame);

        // Updates go parent first, teardown goes child first.
        Assert.Equal(["P.Update", "C.Update", "C.OnDisable", "C.OnDestroy", "P.OnDisable", "P.OnDestroy"], calls);
        Assert.True(child.isDestroyed && sleeper.isDestroyed);
        Assert.Empty(world.rootObjects);
    }

    /// <summary>
    /// Static, so handlers left on it would outlive the test; the finally block clears it.
    /// </summary>
    private static event Action? Raised;

    [Fact]
    public void A_listener_added_while_an_event_is_raised_is_first_called_on_the_next_raise()
    {
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Early()
        {
            calls.Add("early");
            // Delegates are immutable: removing and adding build a new list for the next raise,
            // while the current raise goes on through the old one. The next raise therefore calls
            // Steady, then Late.
            Raised -= Early;
            Raised += Late;
        }

        void Steady() => calls.Add("steady");
        Raised += Early;
        Raised += Steady;
        try
        {
            // Removed during the raise, Early's neighbour still runs this time; Late waits for the next raise.
            Raised?.Invoke();
            Assert.Equal(["early", "steady"], calls);
            Raised?.Invoke();
            Assert.Equal(["early", "steady", "steady", "late"], calls);
        }
        finally
        {
            Raised = null;
        }
    }

    /// <summary>
    /// On an active object Awake runs inside AddComponent, too early to hand the list to the new
    /// instance, so it goes through a static field. The recorder keeps logging to its list after
    /// the field is cleared, even if it wakes later under a hidden parent.
    /// </summary>
    private static Recorder AddRecorder(GameObject go, List<string> calls)
    {
        Recorder.sink = calls;
        try
        {
            return go.AddComponent<Recorder>();
        }
        finally
        {
            // Cleared even when adding throws, so a later recorder cannot pick up this test's
            // list.
            Recorder.sink = null;
        }
    }
}

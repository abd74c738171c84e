/*
 * Checks how Singleton finds, creates and replaces its one instance per world. Creating a
 * GameHarness makes its world the current one, and Instance then answers for that world. Two
 * private managers cover both ways in: one registers through the inherited Awake, the other
 * overrides Awake so that Instance has to search for it.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.App;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
    }

    // A manager with a creation step of its own: found only through Instance.
    private sealed class SelfMadeManager : Singleton<SelfMadeManager>
    {
        protected override void Awake()
        {
        }
    }

    [Fact]
    public void Instance_creates_one_controller_when_none_exists()
    {
        var h = new GameHarness();
        // HasInstance only looks; the read of Instance below is what creates the controller.
        Assert.False(Manager.HasInstance);

        var first = Manager.Instance;
        Assert.Same(first, Manager.Instance);
        Assert.Equal("Controller", first.gameObject.name);
        Assert.Single(h.world.rootObjects);
    }

    [Fact]
    public void The_first_registered_instance_wins_and_a_later_object_goes_at_the_end_of_the_frame()
    {
        var h = new GameHarness();
        var first = new GameObject("Managers", h.world).AddComponent<Manager>();
        var second = new GameObject("Copy", h.world);
        second.AddComponent<Manager>();

        Assert.Same(first, Manager.Instance);
        // The losing object is still there until the frame ends, so code running in that frame can
        // meet both.
        Assert.NotNull(h.Find("Copy"));
        h.Frame();
        Assert.Null(h.Find("Copy"));
        Assert.True(second.isDestroyed);
    }

    [Fact]
    public void Instance_finds_a_manager_on_a_hidden_screen_and_forgets_a_destroyed_one()
    {
        var h = new GameHarness();
        var screen = new GameObject("Screen", h.world);
        // Hidden before the component is added, so the search has to cover inactive objects.
        screen.SetActive(false);
        var hidden = screen.AddComponent<SelfMadeManager>();

        Assert.Same(hidden, SelfMadeManager.Instance);

        Component.Destroy(screen);
        // Destruction takes effect in this frame; only then does Instance build a new controller.
        h.Frame();
        var fresh = SelfMadeManager.Instance;
        Assert.NotSame(hidden, fresh);
        Assert.Equal("Controller", fresh.gameObject.name);
    }

    [Fact]
    public void Each_world_has_its_own_instance()
    {
        var a = new GameHarness();
        // Read before the second harness exists, because creating that one switches the current
        // world.
        var inA = Manager.Instance;
        var b = new GameHarness();
        var inB = Manager.Instance;

        Assert.NotSame(inA, inB);
        Assert.Same(b.world, inB.gameObject.world);
        Assert.Same(a.world, inA.gameObject.world);
    }
}

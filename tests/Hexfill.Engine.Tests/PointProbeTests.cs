/*
 * Places circles along the x axis and asks Physics2D.OverlapPoint which one covers a point. The
 * probe takes no world argument, so it relies on the world that TestWorld.Create made current.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class PointProbeTests
{
    [Fact]
    public void The_probe_finds_only_enabled_circles()
    {
        var world = TestWorld.Create();
        CircleHitArea Circle(string name, float x)
        {
            var go = new GameObject(name, world);
            go.transform.anchoredPosition = new Vector2(x, 0);
            var c = go.AddComponent<CircleHitArea>();
            c.radius = 0.5f;
            return c;
        }

        // Centres lie at least 2 apart with radius 0.5, so a point can hit one circle at most,
        // even once the last is scaled.
        var on = Circle("On", 0);
        var disabled = Circle("Disabled", 2);
        var hidden = Circle("Hidden", 4);
        var scaled = Circle("Scaled", 8);
        disabled.enabled = false;
        hidden.gameObject.SetActive(false);
        scaled.transform.localScale = new Vector3(2);

        Assert.Same(on, Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.6f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0)));
        // Scale 2 makes the radius 0.5 * 2 = 1, so a point 0.9 from the centre at 8 hits.
        Assert.Same(scaled, Physics2D.OverlapPoint(new Vector2(8.9f, 0)));

        disabled.enabled = true;
        hidden.gameObject.SetActive(true);
        Assert.Same(disabled, Physics2D.OverlapPoint(new Vector2(2, 0)));
        Assert.Same(hidden, Physics2D.OverlapPoint(new Vector2(4, 0)));

        // A destroyed circle leaves the probe at the end of the frame.
        Component.Destroy(on.gameObject);
        // Destruction takes effect within a step, so the probe is asked only after one.
        world.Step(TestWorld.Frame);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }
}

/*
 * Pins down the layout arithmetic of RectTransform: how anchors, pivot, size and parent give a
 * local position, a world position and a size, and how the setters invert that. The placement
 * table drives one theory, while reparenting and corner offsets have tests of their own. Expected
 * values are worked out by hand and mostly compared through AssertClose, because scale and
 * rotation leave rounding errors.
 */
using System.Numerics;

namespace Hexfill.Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// One table row: the parent's and child's settings come first, then the expected results from
    /// local onwards. The parent's size and position are fixed in the test.
    /// </summary>
    public sealed record Placement(
        string name,
        Vector2 parentPivot,
        float parentScale,
        float parentRotationZ,
        Vector2 anchorMin,
        Vector2 anchorMax,
        Vector2 pivot,
        Vector2 sizeDelta,
        Vector2 anchored,
        Vector2 local,
        Vector2 world,
        Vector2 size)
    {
        /// <summary>
        /// Gives the test case a short name in place of the record's full list of values.
        /// </summary>
        public override string ToString() => name;
    }

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    // The parent is 400 x 200 and sits at world (1000, 500).
    public static TheoryData<Placement> Placements => new()
    {
        new("centred", Mid, 1, 0, Mid, Mid, Mid, new(50, 50), new(10, 20), new(10, 20), new(1010, 520), new(50, 50)),
        new("lower-left corner", Mid, 1, 0, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50), new(5, 5), new(-195, -95), new(805, 405), new(50, 50)),
        new("upper-right corner", Mid, 1, 0, Vector2.One, Vector2.One, Vector2.One, new(50, 50), new(-10, -10), new(190, 90), new(1190, 590), new(50, 50)),
        new("full stretch with margins", Mid, 1, 0, Vector2.Zero, Vector2.One, Mid, new(-40, -20), Vector2.Zero, Vector2.Zero, new(1000, 500), new(360, 180)),
        new("top strip", Mid, 1, 0, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 50), new(0, -10), new(0, 90), new(1000, 590), new(400, 50)),
        new("parent pivot at its corner", Vector2.Zero, 1, 0, Mid, Mid, Mid, new(50, 50), new(10, 0), new(210, 100), new(1210, 600), new(50, 50)),
        new("scaled parent", Mid, 2, 0, Mid, Mid, Mid, new(50, 50), new(10, 20), new(10, 20), new(1020, 540), new(50, 50)),
        new("rotated, scaled parent", Mid, 2, 90, Mid, Mid, Mid, new(50, 50), new(10, 0), new(10, 0), new(1000, 520), new(50, 50)),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_parent_place_the_rect(Placement c)
    {
        var world = TestWorld.Create();
        var parent = new GameObject("Parent", world);
        parent.transform.pivot = c.parentPivot;
        parent.transform.sizeDelta = new Vector2(400, 200);
        parent.transform.localScale = new Vector3(c.parentScale);
        parent.transform.localEulerAngles = new Vector3(0, 0, c.parentRotationZ);
        // The parent has no parent of its own, so its anchored position is also its world
        // position.
        parent.transform.anchoredPosition = new Vector2(1000, 500);

        var t = new GameObject("Child", world, parent.transform).transform;
        t.anchorMin = c.anchorMin;
        t.anchorMax = c.anchorMax;
        t.pivot = c.pivot;
        t.sizeDelta = c.sizeDelta;
        t.anchoredPosition = c.anchored;

        // For the lower-left row the parent's rect spans -200..200 by -100..100 around its pivot.
        // The anchor is at (-200, -100), and adding (5, 5) gives (-195, -95).
        AssertClose(c.local, new Vector2(t.localPosition.X, t.localPosition.Y));
        // In the rotated row, local (10, 0) is doubled to (20, 0), turned by 90 degrees to (0, 20)
        // and added to (1000, 500), which gives (1000, 520).
        AssertClose(c.world, new Vector2(t.position.X, t.position.Y));
        // Size is the span between the anchors plus sizeDelta: full stretch gives 400 - 40 by 200
        // - 20, which is 360 x 180.
        AssertClose(c.size, t.size);

        // Setting the world position back gives the same anchored position.
        t.anchoredPosition = Vector2.Zero;
        t.position = new Vector3(c.world, 0);
        AssertClose(c.anchored, t.anchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_scale_when_asked()
    {
        var world = TestWorld.Create();
        var a = new GameObject("A", world);
        a.transform.anchoredPosition = new Vector2(100, 0);
        var b = new GameObject("B", world);
        b.transform.anchoredPosition = new Vector2(-50, 30);
        b.transform.localScale = new Vector3(0.5f);
        var child = new GameObject("C", world, a.transform);
        child.transform.anchoredPosition = new Vector2(10, 10);

        // C sits at world (110, 10) with scale 1. Relative to B that is (160, -20), divided by B's
        // scale 0.5 to give local (320, -40), and its own scale becomes 1 / 0.5 = 2.
        child.transform.SetParent(b.transform, worldPositionStays: true);
        AssertClose(new Vector2(110, 10), new Vector2(child.transform.position.X, child.transform.position.Y));
        Assert.Equal(2f, child.transform.localScale.X, 4);

        child.transform.SetParent(a.transform, worldPositionStays: false);
        // Local values stay as they were under B: (320, -40) at scale 2, now under A at (100, 0).
        AssertClose(new Vector2(420, -40), new Vector2(child.transform.position.X, child.transform.position.Y));
        Assert.Equal(2f, child.transform.localScale.X, 4);
        Assert.Equal("A/C", child.transform.GetPath());
        // C is a child of A at this point, so the call would close a loop in the hierarchy and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(child.transform));
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_anchors()
    {
        var world = TestWorld.Create();
        var parent = new GameObject("P", world);
        parent.transform.sizeDelta = new Vector2(1080, 1920);
        var t = new GameObject("Panel", world, parent.transform).transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.pivot = new Vector2(0.5f, 0.25f);

        // With the anchors on the parent's corners, offsetMin is measured from the lower-left
        // corner and offsetMax from the upper-right one, whatever the pivot.
        t.offsetMin = new Vector2(20, 40);
        t.offsetMax = new Vector2(-30, -100);

        Assert.Equal(new Vector2(20, 40), t.offsetMin);
        Assert.Equal(new Vector2(-30, -100), t.offsetMax);
        // 1080 - 20 - 30 = 1030 wide and 1920 - 40 - 100 = 1780 high.
        Assert.Equal(new Vector2(1030, 1780), t.size);
        Span<Vector3> corners = stackalloc Vector3[4];
        t.GetWorldCorners(corners);
        // Index 0 is the lower-left corner: (-540, -960) plus (20, 40). Index 2 is the upper-right
        // one: (540, 960) plus (-30, -100).
        AssertClose(new Vector2(-520, -920), new Vector2(corners[0].X, corners[0].Y));
        AssertClose(new Vector2(510, 860), new Vector2(corners[2].X, corners[2].Y));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

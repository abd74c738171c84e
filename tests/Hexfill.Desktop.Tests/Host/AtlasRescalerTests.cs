using Hexfill.Desktop.Art;
using Hexfill.Desktop.Host;

namespace Hexfill.Desktop.Tests.Host;

/// <summary>
/// The atlas follows the theme and the window: a new one is packed off the frame, swapped in only when it
/// is still the one wanted, and while a theme's art is missing from the atlas shown the frame is held.
/// </summary>
public sealed class AtlasRescalerTests
{
    // Three themes, each with a cell sprite of its own; the first is the default.
    private static readonly ThemeArt Themes = new(new Dictionary<string, HashSet<string>>
    {
        ["A"] = ["cells/a"],
        ["B"] = ["cells/b"],
        ["C"] = ["cells/c"],
    }, "A");

    private const float Reference = 1920f;

    private sealed class Shown(float scale, AtlasSelection selection) : IShownAtlas
    {
        public float Scale { get; private set; } = scale;
        public AtlasSelection Selection { get; private set; } = selection;
        public List<(float scale, string selection)> Swaps { get; } = [];

        public void Replace(AtlasImage next)
        {
            (Scale, Selection) = (next.Scale, next.Selection);
            Swaps.Add((next.Scale, next.Selection.Name));
        }
    }

    private sealed class Fixture
    {
        public double Now = 10;
        public readonly List<(float scale, AtlasSelection selection, TaskCompletionSource<AtlasImage> done)> Builds = [];
        public readonly Shown Shown = new(0.5f, Themes.For("A"));
        public readonly AtlasRescaler Rescaler;

        public Fixture()
        {
            Rescaler = new AtlasRescaler((scale, selection) =>
            {
                var done = new TaskCompletionSource<AtlasImage>();
                Builds.Add((scale, selection, done));
                return done.Task;
            }, () => Themes, () => Now);
            Rescaler.Want(960, Reference);
            Now += 1;
            Rescaler.Show("A", Shown);
        }

        public List<(float, string)> Asked => [.. Builds.Select(b => (b.scale, b.selection.Name))];

        public void Finish(int build)
        {
            var (scale, selection, done) = Builds[build];
            done.SetResult(new AtlasImage(1, 1, new byte[4], [], scale, fromCache: false) { Selection = selection });
            Rescaler.SwapWhenReady(Shown);
        }
    }

    [Fact]
    public void Themes_picked_quickly_hold_the_frame_until_the_last_ones_art_is_in_and_swap_in_only_that()
    {
        var f = new Fixture();
        Assert.Empty(f.Builds);
        Assert.False(f.Rescaler.HoldsFrame(f.Shown));

        f.Rescaler.Show("B", f.Shown);
        Assert.True(f.Rescaler.HoldsFrame(f.Shown));
        f.Rescaler.Show("C", f.Shown);
        Assert.Equal([(0.5f, "b")], f.Asked);

        // B's atlas comes when C is wanted: it is dropped, C's is made, and the frame is still held.
        f.Finish(0);
        Assert.Empty(f.Shown.Swaps);
        Assert.Equal([(0.5f, "b"), (0.5f, "c")], f.Asked);
        Assert.True(f.Rescaler.HoldsFrame(f.Shown));

        f.Finish(1);
        Assert.Equal([(0.5f, "c")], f.Shown.Swaps);
        Assert.False(f.Rescaler.HoldsFrame(f.Shown));
        Assert.Equal(Themes.For("C").LeftOut, f.Shown.Selection.LeftOut);

        // Picked and picked back before its atlas came: nothing to wait for, nothing swapped.
        f.Rescaler.Show("A", f.Shown);
        f.Rescaler.Show("C", f.Shown);
        Assert.False(f.Rescaler.HoldsFrame(f.Shown));
        f.Finish(2);
        Assert.Equal([(0.5f, "c")], f.Shown.Swaps);
        f.Rescaler.SwapWhenReady(f.Shown);
        Assert.Equal(3, f.Builds.Count);
    }

    [Fact]
    public void A_theme_picked_during_a_resize_comes_at_the_scale_shown_and_the_resize_follows_when_it_settles()
    {
        var f = new Fixture();
        f.Rescaler.Want(1440, Reference);
        f.Rescaler.Show("B", f.Shown);
        Assert.Equal([(0.5f, "b")], f.Asked);

        f.Finish(0);
        Assert.Equal([(0.5f, "b")], f.Shown.Swaps);
        Assert.Single(f.Builds);

        f.Now += 1;
        f.Rescaler.SwapWhenReady(f.Shown);
        Assert.Equal((0.75f, "b"), f.Asked[^1]);

        // Resized again while that one is made: it is dropped, and the size now wanted is made.
        f.Rescaler.Want(1920, Reference);
        f.Now += 1;
        f.Finish(1);
        Assert.Equal([(0.5f, "b")], f.Shown.Swaps);
        Assert.Equal((1f, "b"), f.Asked[^1]);
        f.Finish(2);
        Assert.Equal((1f, "b"), f.Shown.Swaps[^1]);
    }

    [Fact]
    public void A_failed_build_stops_the_hold_and_is_not_tried_again_for_the_same_art_and_a_slow_one_is_waited_for_only_so_long()
    {
        var f = new Fixture();
        f.Rescaler.Show("B", f.Shown);
        f.Builds[0].done.SetException(new IOException("disk gone"));
        f.Rescaler.SwapWhenReady(f.Shown);
        f.Rescaler.SwapWhenReady(f.Shown);

        Assert.False(f.Rescaler.HoldsFrame(f.Shown));
        Assert.Single(f.Builds);
        Assert.Empty(f.Shown.Swaps);

        // Another theme is tried; it never comes, and the frame is drawn again after two seconds.
        f.Rescaler.Show("C", f.Shown);
        Assert.Equal(2, f.Builds.Count);
        Assert.True(f.Rescaler.HoldsFrame(f.Shown));
        f.Now += 1.9;
        Assert.True(f.Rescaler.HoldsFrame(f.Shown));
        f.Now += 0.2;
        Assert.False(f.Rescaler.HoldsFrame(f.Shown));
    }
}

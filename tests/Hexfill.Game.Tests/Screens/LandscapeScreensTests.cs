/*
 * Compares the home screen's layout in portrait and in wide windows. The scene is built once per
 * window size, measured in portrait, resized to the wide window, measured again and finally
 * resized back. HomeButtons gathers the visible buttons with their WorldRect, and these are held
 * against the camera's view and, through Overlap, against one another.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Screens;

/// <summary>The home screen in wide windows: everything to press is in view and apart, and portrait comes back exactly.</summary>
public sealed class LandscapeScreensTests
{
    /// <summary>
    /// Taking the smaller and larger coordinate of two opposite corners keeps min below max under a
    /// mirrored scale. Two corners describe the whole rect only while its edges stay parallel to
    /// the axes.
    /// </summary>
    private static (Vector2 min, Vector2 max) WorldRect(RectTransform t)
    {
        var r = t.rect;
        var a = t.TransformPoint(new Vector3(r.x, r.y, 0f));
        var b = t.TransformPoint(new Vector3(r.x + r.width, r.y + r.height, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>
    /// Rects must cross by more than 0.001 on both axes. One that ends at 2.0 beside one that
    /// starts at 2.0 counts as apart.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X - 1e-3f && b.min.X < a.max.X - 1e-3f && a.min.Y < b.max.Y - 1e-3f && b.min.Y < a.max.Y - 1e-3f;

    private static List<(string name, (Vector2 min, Vector2 max) rect)> HomeButtons(GameHarness h)
    {
        var buttons = new List<Button>();
        h.Get("HomeScreen").GetComponentsInChildren(buttons);
        return [.. buttons.Where(b => b.gameObject.activeInHierarchy).Select(b => (b.gameObject.name, WorldRect(b.transform)))];
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1281, 960)] // just past 4:3
    [InlineData(2560, 1080)]
    public void In_a_wide_window_the_home_buttons_are_in_view_and_apart_and_portrait_comes_back_exactly(int width, int height)
    {
        var h = new GameHarness();
        h.store.SetInt("tutorialShown", 1);
        GameScene.Build(h.world);
        h.Advance(0.5f);
        var portrait = HomeButtons(h);
        Assert.NotEmpty(portrait);
        var portraitModes = WorldRect(h.Get("HomeScreen").transform.Find("Modes")!);

        h.SetScreen(width, height);
        h.Advance(0.5f);
        var wide = HomeButtons(h);
        Assert.Equal(portrait.Count, wide.Count);
        var halfHeight = h.world.camera.orthographicSize;
        // The orthographic size is half the view's height, so 1920x1080 gives a half width of
        // about 1.78 times that. Testing against plus and minus these halves relies on a camera
        // centred on the origin.
        var halfWidth = halfHeight * width / height;
        foreach (var (name, (min, max)) in wide)
        {
            Assert.True(min.X >= -halfWidth - 1e-3f && max.X <= halfWidth + 1e-3f && min.Y >= -halfHeight - 1e-3f && max.Y <= halfHeight + 1e-3f,
                $"{name} at {min}..{max} is outside the {width}x{height} view");
        }

        for (var i = 0; i < wide.Count; i++)
        {
            for (var j = i + 1; j < wide.Count; j++)
            {
                Assert.False(Overlap(wide[i].rect, wide[j].rect), $"{wide[i].name} and {wide[j].name} overlap in a {width}x{height} window");
            }
        }

        // The title and the modes stand side by side, larger than in portrait.
        var header = WorldRect(h.Get("HomeScreen").transform.Find("Header")!);
        var modes = WorldRect(h.Get("HomeScreen").transform.Find("Modes")!);
        Assert.True(header.max.X <= modes.min.X, "the title is not left of the modes");
        Assert.True(modes.max.Y - modes.min.Y > portraitModes.max.Y - portraitModes.min.Y, "the mode tiles did not grow");

        h.SetScreen(1080, 1920);
        h.Advance(0.5f);
        // Names, order and coordinates are compared with no tolerance, so a layout that drifts
        // slightly with each resize fails here.
        Assert.Equal(portrait, HomeButtons(h));
    }
}

/*
 * Checks how the canvas fits different screens: the match factor chosen from the aspect ratio, the
 * offsets used below a top cut-out, and the mark that keeps objects across loads. The tests set a
 * screen size on a GameHarness, add the component to a canvas or panel, and read the resulting
 * layout values. Where a component reads its surroundings or fields on waking, those are set up
 * first.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Screens;

public class CanvasFittingTests
{
    /// <summary>
    /// The ratio is the longer side over the shorter, so turning the screen changes nothing. From
    /// 1.75 upwards the factor is 0.5, below it 1: 1960 / 1120 is exactly 1.75, while 1960 / 1121
    /// is about 1.748.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f)] // 1.78
    [InlineData(1536, 2048, 1.0f)] // 1.33
    [InlineData(1120, 1960, 0.5f)] // exactly 1.75
    [InlineData(1121, 1960, 1.0f)] // just below 1.75
    [InlineData(1920, 1080, 0.5f)] // landscape uses the same rule
    [InlineData(2048, 1536, 1.0f)]
    public void Scale_handler_picks_the_match_factor_from_the_aspect_ratio(int width, int height, float match)
    {
        var h = new GameHarness();
        h.SetScreen(width, height);
        var canvas = h.CreateCanvas();
        canvas.AddComponent<CanvasScaleHandler>();

        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(match, scaler.matchWidthOrHeight);

        // The scaler really uses the factor: log-blend of width and height fits.
        var expected = MathF.Pow(width / 1080f, 1 - match) * MathF.Pow(height / 1920f, match);
        // At factor 1 only the height counts: 2048 / 1920 is about 1.0667. At 0.5 both sides weigh
        // the same, so 1120 by 1960 gives the square root of 1.0370 times 1.0208, about 1.0289.
        Assert.Equal(expected, scaler.scaleFactor, 4);
    }

    [Fact]
    public void Scale_handler_follows_a_resized_window()
    {
        var h = new GameHarness();
        var canvas = h.CreateCanvas();
        canvas.AddComponent<CanvasScaleHandler>();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(0.5f, scaler.matchWidthOrHeight);

        // No frame is advanced after this, so the handler and the scaler must both have reacted by
        // the time SetScreen returns.
        h.SetScreen(1536, 2048);

        Assert.Equal(1f, scaler.matchWidthOrHeight);
        Assert.Equal(2048f / 1920f, scaler.scaleFactor, 4);
        // Canvas size times scale must give the screen again: here 1440 by 1920 units at about
        // 1.0667.
        Assert.Equal(new Vector2(1536, 2048) / scaler.scaleFactor, canvas.transform.sizeDelta);
    }

    /// <summary>
    /// After the safe area come whether the handler gets offsets of its own and whether they should
    /// be applied. Rect is x, y, width and height, with y counted from the bottom, so the top edge
    /// is y plus height. 60 + 1860 reaches 1920 and leaves no cut-out, while 1840 falls 80 short.
    /// </summary>
    public static TheoryData<string, Rect, bool, bool> SafeAreas => new()
    {
        { "whole screen", new Rect(0, 0, 1080, 1920), true, false },
        { "bottom inset only", new Rect(0, 60, 1080, 1860), true, false },
        { "side insets only", new Rect(40, 0, 1000, 1920), true, false },
        { "top cut-out", new Rect(0, 0, 1080, 1840), true, true },
        { "top cut-out, no authored offsets", new Rect(0, 0, 1080, 1880), false, true },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void Safe_area_handler_applies_the_authored_offsets_only_under_a_top_cut_out(string screen, Rect safe, bool authored, bool applied)
    {
        var h = new GameHarness();
        h.SetScreen(1080, 1920, safe);
        var canvas = h.CreateCanvas();

        // An authored full-screen panel with margins; its handler's fields are set before it wakes.
        var panel = new GameObject("Panel", h.world, canvas.transform);
        // Adding the handler to an active panel would wake it before its offsets are set, so the
        // panel stays inactive until they are.
        panel.SetActive(false);
        var rt = panel.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(20, 20);
        rt.offsetMax = new Vector2(-20, -80);
        var handler = panel.AddComponent<CanvasSafeAreaHandler>();
        if (authored)
        {
            handler.offsetMin = new Vector2(0, 10);
            handler.offsetMax = new Vector2(0, -140);
        }

        panel.SetActive(true);

        // The expected offsets come from the handler itself, so the row without authored values
        // expects its defaults to replace the panel's margins.
        var (min, max) = applied ? (handler.offsetMin, handler.offsetMax) : (new Vector2(20, 20), new Vector2(-20, -80));
        Assert.True(min == rt.offsetMin && max == rt.offsetMax, $"{screen}: offsets {rt.offsetMin} {rt.offsetMax}");
        // Only offsets may change; the panel stays stretched over the full canvas.
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
    }

    /// <summary>
    /// The child exists before the component is added, and the unrelated object shows that the mark
    /// does not spread to the whole world.
    /// </summary>
    [Fact]
    public void Dont_destroy_on_load_marks_its_object_and_children()
    {
        var h = new GameHarness();
        var kept = new GameObject("Kept", h.world);
        var child = new GameObject("Child", h.world, kept.transform);
        var other = new GameObject("Other", h.world);
        kept.AddComponent<DontDestroyOnLoad>();

        Assert.True(DontDestroyOnLoad.IsMarked(kept));
        Assert.True(DontDestroyOnLoad.IsMarked(child));
        Assert.False(DontDestroyOnLoad.IsMarked(other));
    }
}

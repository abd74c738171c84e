/*
 * Checks how the desktop window picks its starting size, place and full-screen flag, and how that
 * choice is adapted to the displays present. One group of tests fills an in-memory store, parses a
 * command line and compares what `WindowState.Load` returns; another saves a state and loads it
 * back. The rest pass hand-made states straight to `FitTo` with lists of display areas, so no real
 * window or display is involved.
 */
using Hexfill.Desktop.Cli;
using Hexfill.Desktop.Host;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Play;

public sealed class WindowStateTests
{
    private static MemoryKeyValueStore Stored(int width, int height, int fullscreen, (int x, int y)? place = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(WindowState.WidthKey, width);
        store.SetInt(WindowState.HeightKey, height);
        store.SetInt(WindowState.FullscreenKey, fullscreen);
        // Without a place the X and Y keys stay unset, which `Load` must report as null rather
        // than as 0,0.
        if (place is { } p)
        {
            store.SetInt(WindowState.XKey, p.x);
            store.SetInt(WindowState.YKey, p.y);
        }

        return store;
    }

    /// <summary>
    /// A size from the command line discards the stored place and full-screen flag too, whereas
    /// `--fullscreen` alone keeps the stored size. The stored 20x99999 is rejected as a whole,
    /// giving 540x960 with the default `SizeFrom`.
    /// </summary>
    public static TheoryData<string, string[], WindowState> Starts => new()
    {
        // stored state, command line, what the window starts with
        { "nothing", [], new WindowState(540, 960, null, null, false) },
        { "800x1000 full at 30,40", [], new WindowState(800, 1000, 30, 40, true) { SizeFrom = WindowState.Origin.Stored } },
        { "800x1000 full at 30,40", ["--window", "600x900"], new WindowState(600, 900, null, null, false) { SizeFrom = WindowState.Origin.CommandLine } },
        { "800x1000 full at 30,40", ["--fullscreen", "--window", "600x900"], new WindowState(600, 900, null, null, true) { SizeFrom = WindowState.Origin.CommandLine } },
        { "800x1000 windowed", ["--fullscreen"], new WindowState(800, 1000, null, null, true) { SizeFrom = WindowState.Origin.Stored } },
        { "20x99999 windowed", [], new WindowState(540, 960, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_command_line_wins_over_the_stored_state_which_wins_over_the_defaults(string stored, string[] args, WindowState expected)
    {
        // The last arm takes any other label, so a new row in `Starts` needs its own arm here or
        // it silently runs with 20x99999.
        var store = stored switch
        {
            "nothing" => new MemoryKeyValueStore(),
            "800x1000 full at 30,40" => Stored(800, 1000, 1, (30, 40)),
            "800x1000 windowed" => Stored(800, 1000, 0),
            _ => Stored(20, 99999, 0),
        };
        var options = DesktopCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out _)!;
        Assert.Equal(expected, WindowState.Load(store, options));
    }

    [Fact]
    public void A_saved_state_comes_back_as_it_was()
    {
        var store = new MemoryKeyValueStore();
        var state = new WindowState(700, 1100, -20, 15, true) { SizeFrom = WindowState.Origin.Stored };
        state.Save(store);
        // Default options override nothing, so the result comes from the store alone. The X of -20
        // shows that a negative coordinate is a real place, not a missing one.
        Assert.Equal(state, WindowState.Load(store, new DesktopOptions()));
    }

    // Two displays side by side: a laptop with a panel along its top, and a tall monitor to its right.
    private static readonly WindowState.Area[] Desk = [new(0, 27, 1366, 741), new(1366, -500, 1080, 1920)];

    /// <summary>
    /// Worked example for the first row: 90 % of the usable height 741 gives 666, the width follows
    /// as 666 * 540 / 960 = 375, and centring gives x = (1366 - 375) / 2 = 495 and y = 27 + (741 -
    /// 666) / 2 = 64, fractions dropped. A stored size that fits is not shrunk, even when its place
    /// is lost: 500x700 is only centred.
    /// </summary>
    public static TheoryData<string, WindowState, string> Fits => new()
    {
        // case, the state before, after: x,y WxH (the place left out when there is none)
        { "first window: the usable area's height", new(540, 960, null, null, false), "495,64 375x666" },
        { "stored, fits", new(500, 700, 100, 50, false) { SizeFrom = WindowState.Origin.Stored }, "100,50 500x700" },
        { "stored, under the panel", new(500, 700, 100, 0, false) { SizeFrom = WindowState.Origin.Stored }, "100,27 500x700" },
        { "stored on the second display", new(900, 1600, 1400, -400, false) { SizeFrom = WindowState.Origin.Stored }, "1400,-400 900x1600" },
        { "too large for the display it is on", new(900, 1600, 100, 40, false) { SizeFrom = WindowState.Origin.Stored }, "495,64 375x666" },
        { "landscape, too wide", new(1600, 900, 0, 30, false) { SizeFrom = WindowState.Origin.Stored }, "91,64 1184x666" },
        { "on no display any more", new(500, 700, -3000, 50, false) { SizeFrom = WindowState.Origin.Stored }, "433,47 500x700" },
        { "full screen keeps a fitted windowed size", new(900, 1600, 100, 40, true) { SizeFrom = WindowState.Origin.Stored }, "495,64 375x666" },
        { "the command line's size is left alone", new(2000, 3000, null, null, false) { SizeFrom = WindowState.Origin.CommandLine }, "2000x3000" },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_window_is_fitted_to_the_displays_unless_the_command_line_gave_its_size(string what, WindowState before, string after)
    {
        var fitted = before.FitTo(Desk);
        var place = fitted.X is { } x && fitted.Y is { } y ? $"{x},{y} " : "";
        // Compared through `Assert.True` so that a failure names the case along with the result.
        Assert.True(after == $"{place}{fitted.Width}x{fitted.Height}", $"{what}: {place}{fitted.Width}x{fitted.Height}");
        Assert.Equal(before.Fullscreen, fitted.Fullscreen);
    }

    [Fact]
    public void A_narrow_display_limits_the_first_window_by_its_width_and_no_display_changes_nothing()
    {
        var first = new WindowState(540, 960, null, null, false);
        // 540x960 would just fit this display, yet a first window is still held to 90 %: 486 wide,
        // hence 864 high, centred at 27,588.
        Assert.Equal(new WindowState(486, 864, 27, 588, false), first.FitTo([new WindowState.Area(0, 0, 540, 2040)]));
        // With no displays the very same instance must come back, not merely an equal one.
        Assert.Same(first, first.FitTo([]));
    }
}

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
        if (place is { } p)
        {
            store.SetInt(WindowState.XKey, p.x);
            store.SetInt(WindowState.YKey, p.y);
        }

        return store;
    }

    public static TheoryData<string, string[], WindowState> Starts => new()
    {
        // stored state, command line, what the window starts with
        { "nothing", [], new WindowState(540, 960, null, null, false) },
        { "800x1000 full at 30,40", [], new WindowState(800, 1000, 30, 40, true) },
        { "800x1000 full at 30,40", ["--window", "600x900"], new WindowState(600, 900, null, null, false) },
        { "800x1000 full at 30,40", ["--fullscreen", "--window", "600x900"], new WindowState(600, 900, null, null, true) },
        { "800x1000 windowed", ["--fullscreen"], new WindowState(800, 1000, null, null, true) },
        { "20x99999 windowed", [], new WindowState(540, 960, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_command_line_wins_over_the_stored_state_which_wins_over_the_defaults(string stored, string[] args, WindowState expected)
    {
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
        var state = new WindowState(700, 1100, -20, 15, true);
        state.Save(store);
        Assert.Equal(state, WindowState.Load(store, new DesktopOptions()));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(-400, 0, true)]
    [InlineData(-520, 0, false)]
    [InlineData(1900, 50, false)]
    [InlineData(100, -5, false)]
    [InlineData(100, 1060, false)]
    public void A_stored_place_is_used_only_while_the_title_bar_stays_on_the_screen(int x, int y, bool used)
    {
        var state = new WindowState(540, 960, x, y, false);
        Assert.Equal(used ? (x, y) : null, state.PlaceOn(1920, 1080));
    }
}

using System.Diagnostics;
using Hexfill.Desktop.Tests.Scenarios;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// The window the game opens on screens of different sizes, each a virtual screen of its own: a first
/// window fills nine tenths of the height at 9:16 in the middle, and a stored one that no longer fits is
/// brought onto the screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenSizeWindowTests
{
    public static TheoryData<int, int, string, int, int, int, int> Cases => new()
    {
        // screen, what is stored (size at place), the window the game opens: x, y, width, height
        { 1366, 768, "", 488, 38, 389, 691 },
        { 1280, 720, "", 457, 36, 365, 648 },
        { 3840, 2160, "", 1373, 108, 1094, 1944 }, // not a small window on a large screen
        { 1366, 768, "540x960 at 100,0", 488, 38, 389, 691 }, // too tall now: the same share, its shape kept
        { 1366, 768, "300x500 at 1200,600", 1066, 268, 300, 500 }, // fits, but hangs over the corner
        { 1280, 720, "300x500 at 5000,40", 490, 110, 300, 500 }, // on a display that is gone
        { 1280, 720, "300x500 at 40,60", 40, 60, 300, 500 }, // fits where it is
    };

    [VirtualScreenTheory]
    [MemberData(nameof(Cases))]
    public void The_window_fits_the_screen_it_opens_on(int screenWidth, int screenHeight, string stored, int x, int y, int width, int height)
    {
        using var screen = VirtualScreen.Start(screenWidth, screenHeight);
        using var s = new ScenarioGame();
        if (stored.Length > 0)
        {
            var parts = stored.Split(' ', 'x', ',');
            s.WithPrefs(("window_width", int.Parse(parts[0])), ("window_height", int.Parse(parts[1])), ("window_x", int.Parse(parts[3])), ("window_y", int.Parse(parts[4])));
        }

        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["HEXFILL_REGION_ENDPOINT"] = "http://127.0.0.1:9" };
        s.Start(environment: environment, window: null, frames: "90");
        s.WaitFor(() => s.Has("Screens/HomeScreen"), 20, "no home screen");

        // The window itself, as the X server has it, and the back buffer the game draws into.
        Assert.Equal($"{x},{y} {width}x{height}", Geometry(screen, s.Game.Id));
        Assert.Equal((width, height), s.WindowSize());

        Assert.Equal(0, s.Game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal([width, height, x, y], new[] { "window_width", "window_height", "window_x", "window_y" }.Select(k => s.PrefInt(k)));
    }

    [WindowManagerFact]
    public void Under_a_window_manager_the_window_opens_where_it_was_closed()
    {
        using var screen = VirtualScreen.Start(1366, 768);
        using var manager = screen.StartWindowManager();
        using var s = new ScenarioGame();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["HEXFILL_REGION_ENDPOINT"] = "http://127.0.0.1:9" };
        var places = new List<string>();
        for (var start = 0; start < 3; start++)
        {
            s.Start(environment: environment, window: null, frames: "40");
            Assert.Equal(0, s.Game.WaitForExit(TimeSpan.FromSeconds(30)));
            places.Add($"{s.PrefInt("window_x")},{s.PrefInt("window_y")} {s.PrefInt("window_width")}x{s.PrefInt("window_height")}");
        }

        // The first window's place, kept: the frame's title bar does not push it down start after start.
        Assert.Equal(["488,38 389x691", "488,38 389x691", "488,38 389x691"], places);
    }

    private static string Geometry(VirtualScreen screen, int pid)
    {
        string X(params string[] args)
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["DISPLAY"] = screen.Display;
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim();
        }

        var window = X("search", "--sync", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
        var shell = X("getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        return $"{shell["X"]},{shell["Y"]} {shell["WIDTH"]}x{shell["HEIGHT"]}";
    }
}

using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// The interface in windows of every shape: narrower than 9:16, exactly it, landscape monitors and very
/// narrow. On each screen visited every button and board cell lies inside the window, no text the player
/// must read lies under the advert banner, and the scene dump names the layout the window's shape calls for.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowShapeScenarioTests
{
    private const string Banner = "SandboxAds/SandboxBanner";

    // The region check must not leave the machine.
    private static readonly Dictionary<string, string?> Offline = new() { ["HEXFILL_REGION_ENDPOINT"] = "http://127.0.0.1:9" };

    public static TheoryData<string> Windows => ["400x960", "540x960", "1280x720", "300x900", "1920x1080", "1366x768"];

    // The option panel's buttons and the screens they open; Escape closes each again.
    private static readonly (string button, string screen)[] Dialogs =
    [
        ("BtnSettings", "Screens/Settings"), ("BtnShop", "Screens/Shop"), ("BtnLanguage", "Screens/SelectLangauge"),
        ("BtnTheme", "Screens/SelectTheme"), ("BtnRate", "Screens/ReviewAppScreen"),
    ];

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void Home_its_dialogs_and_the_tutorial_fit_the_window_and_the_banner_covers_no_text(string window)
    {
        using var s = new ScenarioGame().Start(environment: Offline, window: window);
        s.WaitFor(() => s.Has("Screens/HomeScreen/Modes/BtnClassic") && s.Has(Banner), 20, "no home screen with its banner");
        Check(s, "home", bannerShown: true);

        foreach (var (button, screen) in Dialogs)
        {
            s.Click("HomeScreen/OptionPanel/" + button, () => s.Has(screen), screen);
            Check(s, screen, bannerShown: false);
            // Once: a second Escape after the dialog has gone would ask home whether to quit.
            s.KeyWhenTaken("Escape");
            s.WaitFor(() => !s.Has(screen), 5, $"Escape does not close {screen}");
        }

        s.Click("Screens/HomeScreen/Modes/BtnClassic", () => s.Has("Screens/TutorialScreen"), "the tutorial");
        s.WaitFor(() => !s.Has("Screens/HomeScreen") && s.Has("TapToRotate/txtTapToRotate"), 10, "the tutorial's first step");
        Check(s, "tutorial", bannerShown: true);
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void A_round_and_its_pause_screen_fit_the_window_and_the_banner_covers_no_text(string window)
    {
        using var s = new ScenarioGame()
            .WithPrefs((StoredKeys.TutorialShown, 1))
            .Start(["--mode", "Classic", "--seed", "5"], Offline, window);
        s.WaitFor(() => s.Has("Screens/GamePlay/Board") && s.Has(Banner), 20, "no round with its banner");
        Check(s, "round", bannerShown: true);
        CheckRound(s);

        // A desktop player's Escape pauses the round when nothing is held.
        s.WaitFor(
            () =>
            {
                s.Key("Escape");
                return s.Game.WaitFor(() => s.Has("Screens/PauseGame"), TimeSpan.FromSeconds(1));
            },
            5,
            "Escape in the round shows no pause screen");
        Check(s, "pause", bannerShown: false);
    }

    private static void Check(ScenarioGame s, string screen, bool bannerShown)
    {
        var nodes = s.StillNodes();
        var (width, height) = s.WindowSize();
        var problems = new List<string>();
        var interactable = 0;
        foreach (var n in nodes)
        {
            if (!Visible(n) || !(Flag(n, "interactable") || Flag(n, "hit")))
            {
                continue;
            }

            interactable++;
            var r = ScenarioGame.Rect(n);
            if (r[0] < -0.5 || r[1] < -0.5 || r[0] + r[2] > width + 0.5 || r[1] + r[3] > height + 0.5)
            {
                problems.Add($"{Path(n)} at {Show(r)} is not inside the {width}x{height} window");
            }
        }

        var banner = ScenarioGame.Find(nodes, Banner);
        if (bannerShown)
        {
            Assert.True(banner is { } b && Visible(b), $"no banner on the {screen} screen");
        }

        if (banner is { } strip && Visible(strip))
        {
            var br = ScenarioGame.Rect(strip);
            foreach (var n in nodes)
            {
                if (Visible(n) && n.TryGetProperty("text", out var t) && !string.IsNullOrWhiteSpace(t.GetString())
                    && !Path(n).StartsWith("SandboxAds/", StringComparison.Ordinal) && Overlap(ScenarioGame.Rect(n), br))
                {
                    problems.Add($"\"{t.GetString()}\" ({Path(n)} at {Show(ScenarioGame.Rect(n))}) is under the banner at {Show(br)}");
                }
            }
        }

        Assert.True(interactable > 0, $"nothing to press on the {screen} screen");
        ExpectLayout(s);
        Assert.True(problems.Count == 0, $"{screen} screen in a {width}x{height} window:\n{string.Join('\n', problems)}");
    }

    // Landscape: the pieces resting in their slots are drawn at 60% of a board cell or more; both layouts stay
    // within the round's draw-batch limit.
    private static void CheckRound(ScenarioGame s)
    {
        var nodes = s.StillNodes();
        var (width, height) = s.WindowSize();
        var cells = nodes.Where(n => Path(n).Contains(ScenarioGame.BoardRoot + "block-", StringComparison.Ordinal) && Path(n).Count(c => c == '/') == 5);
        var boardPitch = ScenarioGame.Pitch(cells);

        // Each resting piece of two cells or more, measured by the distance between its cells' centres.
        var pieces = nodes.Where(n => Path(n).Contains("/ShapesPanel/ShapeContainer", StringComparison.Ordinal) && Path(n).Contains("/block", StringComparison.Ordinal) && Visible(n))
            .GroupBy(n => Path(n)[..Path(n).LastIndexOf('/')]).Where(g => g.Count() > 1).Select(g => ScenarioGame.Pitch(g)).ToList();
        Assert.True(boardPitch is > 0 and < double.MaxValue, "no board cells in the dump");
        Assert.NotEmpty(pieces);
        var ratio = pieces.Min() / boardPitch;
        if ((long)width * 3 > (long)height * 4)
        {
            Assert.True(ratio >= 0.6, $"in a {width}x{height} window the slot pieces are {ratio:0.00} of a board cell");
        }
        else
        {
            Assert.Equal(0.5, ratio, 2);
        }

        Assert.InRange(s.DumpField("batches")?.GetInt32() ?? -1, 1, 8);
    }

    private static void ExpectLayout(ScenarioGame s)
    {
        var (width, height) = s.WindowSize();
        var expected = (long)width * 3 > (long)height * 4 ? "landscape" : "portrait";
        Assert.Equal(expected, s.DumpField("layout")?.GetString());
    }

    private static bool Visible(JsonElement n) => n.GetProperty("alpha").GetDouble() > 0.02;

    private static bool Flag(JsonElement n, string name) => n.TryGetProperty(name, out var v) && v.GetBoolean();

    private static string Path(JsonElement n) => n.GetProperty("path").GetString()!;

    // Touching edges are not an overlap: a label may end where the banner begins.
    private static bool Overlap(double[] a, double[] b) =>
        a[0] < b[0] + b[2] - 0.5 && b[0] < a[0] + a[2] - 0.5 && a[1] < b[1] + b[3] - 0.5 && b[1] < a[1] + a[3] - 0.5;

    private static string Show(double[] r) => string.Join(' ', r.Select(v => v.ToString("0.#", CultureInfo.InvariantCulture)));
}

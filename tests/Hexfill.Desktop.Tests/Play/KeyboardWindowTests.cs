/*
 * Drives the real game with key presses and checks it from outside, through its scene dump, its
 * stored preferences and its output. The two placement tests share PreviewWithKeys, which takes a
 * piece, moves it and returns the cells of its preview; the later checks compare the board with
 * that set. The window tests compare the dumped size with the stored one. Input and result are in
 * different processes, so nearly every check waits for a condition with a time limit.
 */
using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Play;

/// <summary>The keyboard, closing the window and full screen, in the real window with real X input.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    /// <summary>
    /// Prefix of the board cells' paths in the dump, so Board + "block-44" names one cell.
    /// </summary>
    private const string Board = "GamePlay/Board/BlockRoot/";

    /// <summary>Takes the first slot's piece with the keys, moves it left and up, and waits for its preview.</summary>
    private static HashSet<string> PreviewWithKeys(ScenarioGame s)
    {
        // Waits for a cell and for a piece in the first slot, since the board alone does not mean
        // that there is something to take.
        s.WaitFor(() => s.Has(Board + "block-44") && s.Nodes().Any(n => n.GetProperty("path").GetString()!.Contains("ShapesPanel/ShapeContainer1/", StringComparison.Ordinal)), 20, "no Classic round on screen");
        s.Settled(Board + "block-44");
        // The cells previewed before any move, kept to recognise that the preview has moved.
        var first = s.TakePiece();
        s.Key("Left");
        s.Key("w");

        // The preview once the moves have been shown and the lift has ended.
        HashSet<string> preview = [];
        s.WaitFor(() => !(preview = ScenarioGame.BoardCells(s.Nodes()).previewed).SetEquals(first), 5, "the keys did not move the preview");
        // Read again from a scene at rest: the wait above is already satisfied after the first of
        // the two moves, when the preview is not yet final.
        preview = ScenarioGame.BoardCells(s.StillNodes()).previewed;
        Assert.NotEmpty(preview);
        // Moving must only preview. A cell already taken here would spoil the comparisons that
        // follow.
        Assert.Empty(ScenarioGame.BoardCells(s.Nodes()).placed);
        return preview;
    }

    /// <summary>
    /// xdotool prints one window id per line, and the first is used. The parse throws if no window
    /// is found, so call this only when the game is on screen.
    /// </summary>
    private static ulong WindowOf(RunningGame game) =>
        ulong.Parse(GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0], CultureInfo.InvariantCulture);

    [DisplayFact]
    public void A_piece_placed_with_the_keyboard_alone_lands_where_its_preview_showed()
    {
        // The fixed seed makes the run repeatable, so the same pieces are dealt each time.
        using var s = new ScenarioGame().Start(["--mode", "Classic", "--seed", "7"]);
        var preview = PreviewWithKeys(s);

        s.Key("Return");
        // Compares the sets and not just their sizes, so a piece that lands one cell off fails.
        s.WaitFor(() => ScenarioGame.BoardCells(s.Nodes()).placed.SetEquals(preview), 5, $"the piece did not land on {string.Join(", ", preview)}");
        Assert.Empty(ScenarioGame.BoardCells(s.Nodes()).previewed);
    }

    [DisplayFact]
    public void Closing_the_window_just_after_a_move_keeps_the_move_for_the_next_start()
    {
        using var s = new ScenarioGame().Start(["--mode", "Classic", "--seed", "7"]);
        var preview = PreviewWithKeys(s);
        s.Key("Return");
        s.WaitFor(() => ScenarioGame.BoardCells(s.Nodes()).placed.Count == preview.Count, 5, "the piece was not placed");

        // Well inside the second the game waits before it saves a move: the time is what this tests.
        Thread.Sleep(200);
        WindowCloser.Close(WindowOf(s.Game));
        // Exit code 0 shows that the game ended by itself in the normal way, which gives it the
        // chance to save.
        Assert.Equal(0, s.Game.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains("Saved round written at once", s.Game.Output, StringComparison.Ordinal);
        var saved = s.PrefText(StoredKeys.GameProgressPrefix + "Classic");
        Assert.NotNull(saved);
        using (var doc = JsonDocument.Parse(saved))
        {
            // Each row is one comma-separated string, and the cells starting with "False-" are the
            // taken ones. A row with two of them adds 2, and the sum must equal the number of
            // cells in the piece.
            var taken = doc.RootElement.GetProperty("gridData").EnumerateArray().Sum(r => r.GetString()!.Split(',').Count(c => c.StartsWith("False-", StringComparison.Ordinal)));
            Assert.Equal(preview.Count, taken);
        }

        // The next start of Classic shows the same cells taken.
        var dump = Path.Combine(s.Folder, "again");
        // Same data folder but a new dump folder, so the cells read below cannot come from the
        // first run's dump. No seed is passed, as the round is to come from the saved one.
        using var again = GameProcess.Start(["--data-dir", s.DataDir, "--automation", dump, "--window", "540x960", "--mode", "Classic", "--quit-after-frames", "20000"]);
        var file = Path.Combine(dump, "scene.json");
        Assert.True(
            again.WaitFor(() => ScenarioGame.BoardCells(Nodes(file)).placed.SetEquals(preview), TimeSpan.FromSeconds(20)),
            $"the resumed round does not show {string.Join(", ", preview)}\n{again.Output}");
    }

    /// <summary>
    /// The elements are cloned because they would become unreadable once their document is disposed
    /// at the end of the method.
    /// </summary>
    private static List<JsonElement> Nodes(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return [.. doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.Clone())];
    }

    /// <summary>
    /// The width that the interface was laid out for, as the game reports it in its dump, not the
    /// size of the X window.
    /// </summary>
    private static int DumpWidth(ScenarioGame s)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.Folder, "automation", "scene.json")));
        return doc.RootElement.GetProperty("window").GetProperty("width").GetInt32();
    }

    [DisplayFact]
    public void F11_and_alt_enter_toggle_full_screen_and_its_stored_state()
    {
        using var s = new ScenarioGame().Start();
        s.WaitFor(() => s.Has("HomeScreen"), 20, "no home screen");
        s.Settled("HomeScreen");
        Assert.Equal(540, DumpWidth(s));

        s.Key("F11");
        // The stored value and the actual switch are waited for separately, since one could happen
        // without the other.
        s.WaitFor(() => s.PrefInt("window_fullscreen") == 1, 5, "full screen was not stored");
        s.WaitFor(() => s.Game.Output.Contains("Full screen on: back buffer", StringComparison.Ordinal), 5, "full screen did not switch on");

        // Without a window manager the X window keeps its size, but the back buffer takes the screen's.
        var screenWidth = int.Parse(GameProcess.Tool("xdotool", "getdisplaygeometry").Split(' ')[0], CultureInfo.InvariantCulture);
        s.WaitFor(() => DumpWidth(s) == screenWidth, 5, "the interface was not fitted to the full screen");

        s.Key("alt+Return");
        s.WaitFor(() => s.PrefInt("window_fullscreen") == 0, 5, "leaving full screen was not stored");
        s.WaitFor(() => DumpWidth(s) == 540, 5, "the window did not return to its size");
        // The stored size must still be the windowed 540 by 960. Had full screen overwritten it,
        // the next start would open at the size of the screen.
        Assert.Equal(540, s.PrefInt("window_width"));
        Assert.Equal(960, s.PrefInt("window_height"));

        // That Enter did not also reach the game: a first Enter would have shown the focus ring.
        Assert.False(s.Has("FocusRing"));
    }

    [DisplayFact]
    public void Without_window_options_the_window_opens_with_its_stored_size_and_place()
    {
        // The values differ from the 540 by 960 seen in the other tests, so a window that ignored
        // them would be noticed.
        using var s = new ScenarioGame().WithPrefs(
            ("window_width", 600), ("window_height", 800), ("window_x", 100), ("window_y", 50), ("window_fullscreen", 0));
        var dump = Path.Combine(s.Folder, "dump");
        // Started without --window, since the stored size is to be used only when no option is
        // given.
        using var game = GameProcess.Start(["--data-dir", s.DataDir, "--automation", dump, "--quit-after-frames", "20000"]);
        var file = Path.Combine(dump, "scene.json");
        Assert.True(
            game.WaitFor(() => File.ReadAllText(file).Contains("\"window\":{\"width\":600,\"height\":800}", StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
            "the window did not open at 600x800\n" + game.Output);
        // The dump holds no position, so the place is asked from X.
        var geometry = GameProcess.Tool("xdotool", "getwindowgeometry", WindowOf(game).ToString(CultureInfo.InvariantCulture));
        Assert.Contains("Position: 100,50", geometry, StringComparison.Ordinal);

        // The art was made for that size from the start, not for the default one and then again.
        var fit = Hexfill.Desktop.Host.ScreenFit.For(600, 800);
        var scale = Hexfill.Desktop.Art.SvgAtlasBuilder.ScaleFor(fit.Height, fit.ReferenceHeight);
        // The first such line is the one that counts: a later atlas at the right scale would hide
        // that the art had first been made for another size.
        var firstAtlas = game.Output.Split('\n').First(l => l.StartsWith("Art atlas:", StringComparison.Ordinal));
        Assert.Contains($" at scale {scale.ToString("0.###", CultureInfo.InvariantCulture)} ", firstAtlas, StringComparison.Ordinal);
    }
}

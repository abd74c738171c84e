using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>
/// The real program, played with real X input and ended with SIGKILL at random moments, again and again
/// on one data folder: every start opens the database, the saved round is the newest one the game wrote
/// (or none), always readable, and the gems balance is the one last written.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Long")]
public sealed class KillTests(ITestOutputHelper output, RunProgress progress) : IClassFixture<RunProgress>
{
    private const string Board = "GamePlay/Board/BlockRoot/";
    private const string RoundKey = StoredKeys.GameProgressPrefix + "Classic";

    // The second analytics service's key, as the game's settings hold it: it must never be printed.
    private static readonly Lazy<string> AnalyticsKey = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Hexfill.Engine.FileResourceLoader.LocateAssets(), "settings", "AppSettings.json")));
        var key = doc.RootElement.GetProperty("analyticsApiKey").GetString() ?? "";
        return key.Length >= 8 ? key : "analytics key too short to look for";
    });

    private static int Kills => Environment.GetEnvironmentVariable("HEXFILL_FUZZ_FULL") == "1" ? 200 : 50;

    [DisplayFact]
    public void Killed_at_random_moments_the_game_loses_and_damages_nothing()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var automation = temp.File("automation");
        var rng = new Random(8);
        int moves = 0, attempts = 0, savesSeen = 0, killedInSaveWindow = 0, roundsEnded = 0;
        for (var k = 0; k < Kills; k++)
        {
            // The balance this run starts from is written last, by us; the game must keep it.
            var gems = 100 + k;
            var before = Read(data);
            WriteGems(data, gems);
            if (before.round is { } old && Taken(old) > 35)
            {
                // A crowded board could end the round, which deletes the save; start this run afresh.
                DeleteRound(data);
                before = (null, gems);
            }

            var game = GameProcess.Start(
                ["--data-dir", data, "--mode", "Classic", "--automation", automation, "--window", "540x960", "--seed", k.ToString(CultureInfo.InvariantCulture), "--quit-after-frames", "20000"]);
            var killed = false;
            try
            {
                var driver = new KillDriver(game, Path.Combine(automation, "scene.json"));
                Assert.True(game.WaitFor(() => driver.RoundShown(), TimeSpan.FromSeconds(30)), $"run {k}: no round on screen\n{game.Output}");

                // The saved round came back: as many cells taken on the board as in the stored text.
                if (before.round is { } resumed)
                {
                    Assert.True(game.WaitFor(() => driver.TakenCells() == Taken(resumed), TimeSpan.FromSeconds(5)),
                        $"run {k}: the board shows {driver.TakenCells()} taken cells, the saved round {Taken(resumed)}\n{game.Output}");
                }

                // The slots fill with a slide; a press on a moving piece can miss it. The keys go to the window.
                Assert.True(game.WaitFor(driver.PiecesAtRest, TimeSpan.FromSeconds(10)), $"run {k}: the pieces never came to rest\n{game.Output}");
                Assert.True(game.WaitFor(driver.WindowFound, TimeSpan.FromSeconds(10)), $"run {k}: the window was not found\n{game.Output}");
                var newest = before.round;
                var plannedMoves = rng.Next(1, 4);
                for (var m = 0; m < plannedMoves; m++)
                {
                    // A drop that does not fit returns the piece; a player tries again.
                    for (var attempt = 0; attempt < 3; attempt++)
                    {
                        attempts++;
                        if (driver.TryMove(rng))
                        {
                            moves++;
                            break;
                        }

                        // A piece put back slides into its slot first.
                        Assert.True(game.WaitFor(driver.PiecesAtRest, TimeSpan.FromSeconds(10)), $"run {k}: the pieces never came to rest\n{game.Output}");
                    }

                    // Between moves, and before the kill, watch what reaches the file.
                    // Half the kills are aimed at the save, a second after the move.
                    var wait = m < plannedMoves - 1 ? rng.Next(300, 1500)
                        : rng.Next(2) == 0 ? Math.Max(0, rng.Next(850, 1250) - (int)driver.MsSinceLastMove()) : rng.Next(0, 2200);
                    var until = DateTime.UtcNow.AddMilliseconds(wait);
                    while (DateTime.UtcNow < until)
                    {
                        var seen = Read(data).round;
                        if (seen is not null && seen != newest)
                        {
                            newest = seen;
                            savesSeen++;
                        }

                        Thread.Sleep(40);
                    }
                }

                // The save follows a move by a second: kills near it are the ones that could tear a write.
                killedInSaveWindow += driver.MsSinceLastMove() is > 800 and < 1400 ? 1 : 0;
                Assert.False(game.HasExited, $"run {k}: the game ended by itself\n{game.Output}");
                game.Dispose(); // SIGKILL
                killed = true;

                var after = Read(data);
                Assert.Equal(gems, after.gems);
                // The board filled up and the round ended in this run: its save goes, as it should.
                var ended = driver.RoundOver();
                if (after.round is null)
                {
                    Assert.True(newest is null || ended, $"run {k}: the saved round was lost\n{game.Output}");
                }
                else
                {
                    var parsed = ProgressDataJson.Read(after.round, out var error);
                    Assert.True(parsed is not null, $"run {k}: the saved round is unreadable ({error})");
                    Assert.Equal(9, parsed!.gridData.Length);

                    // Never an older save than one already seen in the file: nothing written was lost.
                    var last = newest is null ? 0 : ProgressDataJson.Read(newest, out _)!.totalShapesPlaced;
                    Assert.True(parsed.totalShapesPlaced >= last, $"run {k}: the saved round went back from {last} to {parsed.totalShapesPlaced} pieces");
                }

                if (ended)
                {
                    // Start the next run afresh.
                    roundsEnded++;
                    DeleteRound(data);
                }

                if ((k + 1) % 5 == 0)
                {
                    progress.Say($"kill test: {k + 1} of {Kills} kills survived, {moves} moves made");
                }

                Assert.DoesNotContain("moved it aside", game.Output, StringComparison.Ordinal);
                Assert.DoesNotContain(AnalyticsKey.Value, game.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("cannot open", game.Output, StringComparison.Ordinal);
            }
            finally
            {
                if (!killed)
                {
                    game.Dispose();
                }
            }
        }

        output.WriteLine($"kill test: {Kills} SIGKILLs survived, {moves} moves by real key presses ({attempts} tries), {savesSeen} saves seen, {killedInSaveWindow} kills within the save's moment, {roundsEnded} rounds ended by a full board");
        Assert.True(moves > 0, "no move was ever made, so no save was put at risk");
    }

    // Started in the background from a script, the game inherits Ctrl+C ignored; the player's Ctrl+C must still end it.
    [DisplayTheory]
    [InlineData("TERM", false)]
    [InlineData("HUP", false)]
    [InlineData("INT", false)]
    [InlineData("INT", true)]
    [InlineData("QUIT", true)]
    public void A_signal_ends_the_game_as_closing_its_window_does_and_the_last_move_is_kept(string signal, bool startedInBackground)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var automation = temp.File("automation");
        using var game = GameProcess.Start(
            ["--data-dir", data, "--mode", "Classic", "--automation", automation, "--window", "540x960", "--seed", "3"],
            interruptsIgnored: startedInBackground);
        var driver = new KillDriver(game, Path.Combine(automation, "scene.json"));
        Assert.True(game.WaitFor(() => driver.RoundShown(), TimeSpan.FromSeconds(30)), $"no round on screen\n{game.Output}");
        Assert.True(game.WaitFor(driver.PiecesAtRest, TimeSpan.FromSeconds(10)), $"the pieces never came to rest\n{game.Output}");
        Assert.True(game.WaitFor(driver.WindowFound, TimeSpan.FromSeconds(10)), $"the window was not found\n{game.Output}");
        var rng = new Random(5);
        var moved = false;
        for (var attempt = 0; attempt < 6 && !moved; attempt++)
        {
            moved = driver.TryMove(rng);
            if (!moved)
            {
                Assert.True(game.WaitFor(driver.PiecesAtRest, TimeSpan.FromSeconds(10)), $"the pieces never came to rest\n{game.Output}");
            }
        }

        Assert.True(moved, $"no move could be made\n{game.Output}");

        // At once: the move has landed (the driver saw it), and the save that follows a move by a second is still to come.
        GameProcess.Tool("kill", "-" + signal, game.Id.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        var round = Read(data).round;
        Assert.True(round is not null, $"the round was not saved on SIG{signal}\n{game.Output}");
        Assert.Equal(1, ProgressDataJson.Read(round!, out _)?.totalShapesPlaced);
        Assert.Contains("Exit after", game.Output, StringComparison.Ordinal);
    }

    private static int Taken(string round) =>
        ProgressDataJson.Read(round, out _)?.gridData.Sum(r => r.Split(',').Count(c => c.StartsWith("False-", StringComparison.Ordinal))) ?? 0;

    private static SqliteConnection Open(string data, bool readOnly)
    {
        var db = new SqliteConnection($"Data Source={Path.Combine(data, "hexfill.db")};Mode={(readOnly ? "ReadOnly" : "ReadWriteCreate")};Pooling=False");
        db.Open();
        return db;
    }

    /// <summary>The stored round and balance, read as another program would while the game runs.</summary>
    private static (string? round, long? gems) Read(string data)
    {
        if (!File.Exists(Path.Combine(data, "hexfill.db")))
        {
            return (null, null);
        }

        using var db = Open(data, readOnly: true);
        using var c = db.CreateCommand();
        c.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (c.ExecuteScalar() is null)
        {
            return (null, null);
        }

        c.CommandText = "PRAGMA quick_check";
        Assert.Equal("ok", c.ExecuteScalar() as string);
        c.CommandText = "SELECT text_value FROM prefs WHERE key = $k";
        c.Parameters.AddWithValue("$k", RoundKey);
        var round = c.ExecuteScalar() as string;
        c.CommandText = "SELECT int_value FROM prefs WHERE key = 'currentBalance'";
        return (round, c.ExecuteScalar() as long?);
    }

    private static void WriteGems(string data, int gems)
    {
        Directory.CreateDirectory(data);
        using var db = Open(data, readOnly: false);
        using var c = db.CreateCommand();
        c.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)";
        c.ExecuteNonQuery();
        c.CommandText = "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ('currentBalance', $v, NULL)";
        c.Parameters.AddWithValue("$v", gems);
        c.ExecuteNonQuery();

        // Every start is a new session; keep the review prompt and the daily reward from covering the board.
        c.CommandText = "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ('AppRated', 1, NULL), ('lastRewardDay', 1, NULL), " +
            "('lastRewardCollectionDate', NULL, $today)";
        c.Parameters.AddWithValue("$today", Hexfill.Game.Player.Prefs.DateTimeText(DateTime.UtcNow));
        c.ExecuteNonQuery();
    }

    private static void DeleteRound(string data)
    {
        using var db = Open(data, readOnly: false);
        using var c = db.CreateCommand();
        c.CommandText = "DELETE FROM prefs WHERE key = $k";
        c.Parameters.AddWithValue("$k", RoundKey);
        c.ExecuteNonQuery();
    }

    /// <summary>Plays the running game with keys sent by xdotool, finding pieces and cells in the scene dump.</summary>
    private sealed class KillDriver(RunningGame game, string dumpFile)
    {
        private string window = "";
        private DateTime lastMove = DateTime.MinValue;
        private string lastPlaces = "";
        private DateTime placesSince;

        private List<JsonElement> Nodes()
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
            return [.. doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.Clone())];
        }

        public bool RoundShown()
        {
            if (!File.Exists(dumpFile))
            {
                return false;
            }

            var nodes = Nodes();
            return ScenarioGame.Find(nodes, Board + "block-44") is not null && Pieces(nodes).Count > 0;
        }

        /// <summary>
        /// Whether the round ended in this run: its end message was shown (it stays set), which comes 3.5 s
        /// before the saved round is deleted and the rescue offer or the game over opens.
        /// </summary>
        public bool RoundOver() => File.Exists(dumpFile) && Nodes().Any(n => n.GetProperty("path").GetString()!.EndsWith("InGameMessage/MessageView/txtMessageText", StringComparison.Ordinal)
            && n.TryGetProperty("text", out var text) && text.GetString() is { Length: > 0 });

        public double MsSinceLastMove() => (DateTime.UtcNow - lastMove).TotalMilliseconds;

        /// <summary>
        /// True once the slots' pieces have stood in the same places for a quarter of a second (over two of
        /// the dump's writes): a slide into a slot is over.
        /// </summary>
        public bool PiecesAtRest()
        {
            var nodes = Nodes();
            var pieces = Pieces(nodes);
            var places = string.Join(';', nodes.Where(n => pieces.Contains(n.GetProperty("path").GetString()!))
                .Select(n => n.GetProperty("path").GetString() + n.GetProperty("rect").GetRawText()));
            if (places != lastPlaces)
            {
                lastPlaces = places;
                placesSince = DateTime.UtcNow;
                return false;
            }

            return places.Length > 0 && DateTime.UtcNow - placesSince >= TimeSpan.FromMilliseconds(250);
        }

        public int TakenCells()
        {
            var taken = 0;
            foreach (var n in Nodes())
            {
                var path = n.GetProperty("path").GetString()!;
                if (path.Contains(Board, StringComparison.Ordinal) && path.EndsWith("/BlockImage", StringComparison.Ordinal)
                    && n.TryGetProperty("sprite", out _) && n.GetProperty("alpha").GetDouble() > 0.9)
                {
                    taken++;
                }
            }

            return taken;
        }

        // The pieces resting in the slots, by path.
        private static List<string> Pieces(List<JsonElement> nodes)
        {
            var pieces = new List<string>();
            foreach (var n in nodes)
            {
                var path = n.GetProperty("path").GetString()!;
                var at = path.IndexOf("GamePlay/ShapesPanel/ShapeContainer", StringComparison.Ordinal);
                if (at >= 0 && path[at..].Count(ch => ch == '/') == 3)
                {
                    pieces.Add(path);
                }
            }

            return pieces;
        }

        /// <summary>
        /// Takes a random slot's piece with the keys, walks it in a spiral from where the cursor is until
        /// the board previews a fit, and drops it with Enter; true when it landed (it left its slot). A
        /// piece with no fit nearby stays held: the next try takes another slot's piece, which puts it back.
        /// Escape would do that too, but with nothing held it is the back key and opens the pause.
        /// </summary>
        public bool TryMove(Random rng)
        {
            var pieces = Pieces(Nodes());
            if (pieces.Count == 0)
            {
                return false;
            }

            var piece = pieces[rng.Next(pieces.Count)];
            var before = TakenCells();
            Key(piece[piece.IndexOf("ShapeContainer", StringComparison.Ordinal) + "ShapeContainer".Length].ToString());

            // A player's pace of keys, here and between the arrows: the saves are meant to race real play.
            Thread.Sleep(350);
            var turn = rng.Next(4);
            for (int leg = 1, steps = 0; steps < 40 && !Previewed(); leg++)
            {
                // Legs of 1, 1, 2, 2, 3, 3... cells, each a quarter turn from the last.
                for (var i = 0; i < (leg + 1) / 2 && steps < 40 && !Previewed(); i++, steps++)
                {
                    Key(Arrows[(turn + leg) % 4]);
                    Thread.Sleep(110);
                }
            }

            if (!game.WaitFor(Previewed, TimeSpan.FromSeconds(0.3)))
            {
                return false;
            }

            Key("Return");
            lastMove = DateTime.UtcNow;

            // A slot refilled with the same shape keeps the path, but the board changed (lines may clear it).
            return game.WaitFor(() => !Pieces(Nodes()).Contains(piece) || TakenCells() != before, TimeSpan.FromSeconds(1.5));
        }

        // In spiral order: a quarter turn each.
        private static readonly string[] Arrows = ["Left", "Up", "Right", "Down"];

        // A preview shows the piece's picture on free cells, which keep their hit areas until it lands.
        private bool Previewed() => ScenarioGame.BoardCells(Nodes()).previewed.Count > 0;

        /// <summary>True once the game's window can be found by its process (a search that fails throws, and is asked again).</summary>
        public bool WindowFound() => Window().Length > 0;

        private string Window()
        {
            if (window.Length == 0)
            {
                window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            }

            return window;
        }

        // Raised before every key: a window opened later on the same display would otherwise catch it.
        // A window that went away is a game that ended (the failure says how), or one the search found too
        // early: it is looked up again once.
        private void Key(string name)
        {
            try
            {
                GameProcess.Tool("xdotool", "windowraise", Window(), "key", "--window", Window(), name);
            }
            catch (InvalidOperationException e) when (e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
                if (game.WaitForExit(TimeSpan.FromSeconds(1)) is { } code)
                {
                    throw new InvalidOperationException($"the game ended by itself (exit code {code}) while a key was sent\n{game.Output}", e);
                }

                var gone = window;
                window = "";
                Assert.True(game.WaitFor(WindowFound, TimeSpan.FromSeconds(10)), $"window {gone} went away and none came back\n{game.Output}");
                GameProcess.Tool("xdotool", "windowraise", Window(), "key", "--window", Window(), name);
            }
        }

    }
}

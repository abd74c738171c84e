using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Pieces;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>
/// The real program, played with real X input and ended with SIGKILL at random moments, again and again
/// on one data folder: every start opens the database, the saved round is the newest one the game wrote
/// (or none), always readable, and the gems balance is the one last written.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillTests(ITestOutputHelper output)
{
    private const string Board = "GamePlay/Board/BlockRoot/";
    private const string RoundKey = "gameProgress_Classic";

    // The second analytics service's key, as the game's settings hold it: it must never be printed.
    private static readonly Lazy<string> AnalyticsKey = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Hexfill.Engine.FileResourceLoader.LocateAssets(), "settings", "AppSettings.json")));
        var key = doc.RootElement.GetProperty("analyticsApiKey").GetString() ?? "";
        return key.Length >= 8 ? key : "analytics key too short to look for";
    });

    private static int Kills => Environment.GetEnvironmentVariable("HEXFILL_FUZZ_FULL") == "1" ? 50 : 6;

    [DisplayFact]
    public void Killed_at_random_moments_the_game_loses_and_damages_nothing()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var automation = temp.File("automation");
        var rng = new Random(8);
        int moves = 0, attempts = 0, savesSeen = 0, killedInSaveWindow = 0;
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

                // The slots fill with a slide; a press on a moving piece can miss it.
                Thread.Sleep(1200);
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

                        // The refused piece slides back into its slot first.
                        Thread.Sleep(600);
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
                if (after.round is null)
                {
                    Assert.True(newest is null, $"run {k}: the saved round was lost");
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

        output.WriteLine($"kill test: {Kills} SIGKILLs survived, {moves} moves by real input ({attempts} drags), {savesSeen} saves seen, {killedInSaveWindow} kills within the save's moment");
        Assert.True(moves > 0, "no move was ever made, so no save was put at risk");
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

    /// <summary>Plays the running game with xdotool, finding pieces and cells in the scene dump.</summary>
    private sealed class KillDriver(RunningGame game, string dumpFile)
    {
        private string window = "";
        private DateTime lastMove = DateTime.MinValue;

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

        public double MsSinceLastMove() => (DateTime.UtcNow - lastMove).TotalMilliseconds;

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

        private static bool Taken(List<JsonElement> nodes, string cell) =>
            ScenarioGame.Find(nodes, cell + "/BlockImage") is { } image && image.TryGetProperty("sprite", out _) && image.GetProperty("alpha").GetDouble() > 0.9;

        // Cell names are "block-" + row + column; rows 2 to 6 of the 9 are the inner ones.
        private static bool Inner(string cell)
        {
            var name = cell[(cell.LastIndexOf('/') + 1)..];
            return name.Length >= 8 && name[6] is >= '2' and <= '6' && name[7] is >= '2' and <= '6';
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

        /// <summary>Drags a random piece so its first cell lies on a random board cell; true when it landed.</summary>
        public bool TryMove(Random rng)
        {
            var nodes = Nodes();
            var pieces = Pieces(nodes);
            var cells = nodes.Where(n => n.GetProperty("path").GetString() is { } p && p.IndexOf(Board, StringComparison.Ordinal) is var at && at >= 0
                && !p[(at + Board.Length)..].Contains('/', StringComparison.Ordinal)).ToList();
            if (pieces.Count == 0 || cells.Count == 0)
            {
                return false;
            }

            // Aim at a free cell away from the edge, where most pieces fit.
            var free = cells.Where(c => !Taken(nodes, c.GetProperty("path").GetString()!) && Inner(c.GetProperty("path").GetString()!)).ToList();
            var piece = pieces[rng.Next(pieces.Count)];
            var before = TakenCells();
            var (x0, y0) = ScenarioGame.Centre(ScenarioGame.Find(nodes, piece)!.Value);
            var target = ScenarioGame.Centre(free.Count > 0 ? free[rng.Next(free.Count)] : cells[rng.Next(cells.Count)]);
            Mouse(Number(x0), Number(y0), "mousedown", "1");
            MoveTo(x0, y0, target.x, target.y);

            // Long enough for the scene dump to show the lifted piece where it is now.
            Thread.Sleep(300);

            // Once lifted, line the piece's first cell up with the target.
            var lifted = Nodes();
            var first = lifted.FirstOrDefault(n => n.GetProperty("path").GetString()!.StartsWith(piece + "/block", StringComparison.Ordinal));
            if (first.ValueKind == JsonValueKind.Object)
            {
                var (fx, fy) = ScenarioGame.Centre(first);
                MoveTo(target.x, target.y, target.x + (target.x - fx), target.y + (target.y - fy));
            }

            // A frame or two for the game to see the piece where it was carried, then let go.
            Thread.Sleep(120);
            GameProcess.Tool("xdotool", "mouseup", "1");
            lastMove = DateTime.UtcNow;
            return game.WaitFor(() => TakenCells() > before, TimeSpan.FromSeconds(1.5));
        }

        private string Window()
        {
            if (window.Length == 0)
            {
                window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                GameProcess.Tool("xdotool", "windowraise", window);
            }

            return window;
        }

        private void Mouse(params string[] args) => GameProcess.Tool("xdotool", ["mousemove", "--window", Window(), .. args]);

        private void MoveTo(int x0, int y0, int x1, int y1)
        {
            for (var i = 1; i <= 8; i++)
            {
                // Kept inside the 540x960 window: xdotool reads a negative number as an option.
                Mouse(Number(Math.Clamp(x0 + ((x1 - x0) * i / 8), 0, 539)), Number(Math.Clamp(y0 + ((y1 - y0) * i / 8), 0, 959)));
                Thread.Sleep(20);
            }
        }

        private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// One player session of the real program for a scenario: a fresh data folder whose stored settings can be
/// written before the start, the scene dump to find things by path, real X input through xdotool, and the
/// database to read what the game stored. Every wait is on a condition, with a timeout.
/// </summary>
public sealed class ScenarioGame : IDisposable
{
    // A safety net only: a scenario ends the game itself or kills it when done.
    private const string FrameCap = "20000";

    /// <summary>The parent of the board's cells in the scene dump.</summary>
    public const string BoardRoot = "GamePlay/Board/BlockRoot/";

    private readonly TempFolder temp = new();
    private RunningGame? game;
    private string window = "";
    private bool held;

    public ScenarioGame()
    {
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir => temp.File("data");

    public string Folder => temp.path;

    public string DatabaseFile => Path.Combine(DataDir, "hexfill.db");

    private string DumpFile => Path.Combine(temp.File("automation"), "scene.json");

    public RunningGame Game => game ?? throw new InvalidOperationException("the game was not started");

    /// <summary>Writes stored settings the way the game keeps them, before the game is started.</summary>
    public ScenarioGame WithPrefs(params (string key, object value)[] prefs)
    {
        using var db = Open(readOnly: false);
        Execute(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)");
        foreach (var (key, value) in prefs)
        {
            using var write = db.CreateCommand();
            write.CommandText = "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ($k, $i, $t)";
            write.Parameters.AddWithValue("$k", key);
            write.Parameters.AddWithValue("$i", value is string ? DBNull.Value : Convert.ToInt64(value, CultureInfo.InvariantCulture));
            write.Parameters.AddWithValue("$t", value is string s ? s : DBNull.Value);
            write.ExecuteNonQuery();
        }

        return this;
    }

    /// <summary>
    /// Starts the game in a window of the given size (540x960 unless said; with none, the size the game
    /// chooses) on this data folder, with the scene dump on, for at most the given number of frames.
    /// </summary>
    public ScenarioGame Start(string[]? args = null, IDictionary<string, string?>? environment = null, string? window = "540x960", string frames = FrameCap)
    {
        game?.Dispose();

        // A new process has a window of its own: the last one's id may be gone, or be another client's. Nor is
        // the last one's scene dump the new one's: read before the new process writes its own, it would send
        // input to a window that is not up yet.
        this.window = "";
        if (File.Exists(DumpFile))
        {
            File.Delete(DumpFile);
        }
        string[] size = window is null ? [] : ["--window", window];
        game = GameProcess.Start(
            ["--data-dir", DataDir, "--automation", temp.File("automation"), .. size, "--quit-after-frames", frames, .. args ?? []],
            environment);
        return this;
    }

    // ---- the scene dump ----

    public List<JsonElement> Nodes()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
        return [.. doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.Clone())];
    }

    /// <summary>The window's size as the scene dump gives it.</summary>
    public (int width, int height) WindowSize()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
        var w = doc.RootElement.GetProperty("window");
        return (w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32());
    }

    /// <summary>A top-level field of the scene dump ("layout", "batches", ...), as it stands now.</summary>
    public JsonElement? DumpField(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
        return doc.RootElement.TryGetProperty(name, out var v) ? v.Clone() : null;
    }

    /// <summary>The scene once nothing in it has moved or changed for half a second (the dump is rewritten on every change).</summary>
    public List<JsonElement> StillNodes(double seconds = 10)
    {
        Assert.True(AtRest(Game, DumpFile, TimeSpan.FromSeconds(seconds)), $"the scene did not come to rest (after {seconds} s)\n{Game.Output}");
        return Nodes();
    }

    /// <summary>
    /// Waits until the game's scene dump has not been rewritten for half a second, five of its writes: as
    /// it is written on every change, nothing on screen moves or changes then. False after the timeout.
    /// </summary>
    public static bool AtRest(RunningGame game, string dumpFile, TimeSpan timeout)
    {
        var last = DateTime.MinValue;
        var since = DateTime.UtcNow;
        return game.WaitFor(
            () =>
            {
                var changed = File.GetLastWriteTimeUtc(dumpFile);
                if (changed != last)
                {
                    last = changed;
                    since = DateTime.UtcNow;
                }

                return DateTime.UtcNow - since > TimeSpan.FromSeconds(0.5);
            },
            timeout);
    }

    /// <summary>The screens shown now, for a failure's message.</summary>
    private IEnumerable<string> Screens() =>
        Nodes().Select(n => n.GetProperty("path").GetString()!).Where(p => p.Split('/') is [_, "Screens", _]);

    /// <summary>The first object whose path is, or ends with, the given names.</summary>
    public JsonElement? Node(string suffix) => Find(Nodes(), suffix);

    /// <summary>Board cells showing a piece picture: previewed ones still have their hit area, placed ones not.</summary>
    public static (HashSet<string> previewed, HashSet<string> placed) BoardCells(List<JsonElement> nodes)
    {
        var hit = new HashSet<string>();
        var showing = new HashSet<string>();
        foreach (var n in nodes)
        {
            var path = n.GetProperty("path").GetString()!;
            var at = path.IndexOf(BoardRoot, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var rest = path[(at + BoardRoot.Length)..];
            var slash = rest.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0 && n.TryGetProperty("hit", out _))
            {
                hit.Add(rest);
            }
            else if (slash > 0 && rest[(slash + 1)..] == "BlockImage" && n.TryGetProperty("sprite", out _))
            {
                showing.Add(rest[..slash]);
            }
        }

        return ([.. showing.Where(hit.Contains)], [.. showing.Where(c => !hit.Contains(c))]);
    }

    public static JsonElement? Find(List<JsonElement> nodes, string suffix)
    {
        foreach (var n in nodes)
        {
            var path = n.GetProperty("path").GetString()!;
            if (path == suffix || path.EndsWith("/" + suffix, StringComparison.Ordinal))
            {
                return n;
            }
        }

        return null;
    }

    public bool Has(string suffix) => Node(suffix) is not null;

    public string? Text(string suffix) => Node(suffix) is { } n && n.TryGetProperty("text", out var t) ? t.GetString() : null;

    /// <summary>
    /// The smallest distance between the centres of the given nodes: the cell pitch of a board or of a
    /// piece, which a piece's turn does not change (the width of a turned cell's box does).
    /// </summary>
    public static double Pitch(IEnumerable<JsonElement> cells)
    {
        var centres = cells.Select(Rect).Select(r => (x: r[0] + (r[2] / 2), y: r[1] + (r[3] / 2))).ToList();
        var best = double.MaxValue;
        for (var i = 0; i < centres.Count; i++)
        {
            for (var j = i + 1; j < centres.Count; j++)
            {
                best = Math.Min(best, Math.Sqrt(Math.Pow(centres[i].x - centres[j].x, 2) + Math.Pow(centres[i].y - centres[j].y, 2)));
            }
        }

        return best;
    }

    public static double[] Rect(JsonElement node) => [.. node.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble())];

    public static (int x, int y) Centre(JsonElement node)
    {
        var r = Rect(node);
        return ((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    /// <summary>Waits for the condition; fails the test with what the game printed when it does not come.</summary>
    public void WaitFor(Func<bool> condition, double seconds, string what)
    {
        Assert.True(Game.WaitFor(condition, TimeSpan.FromSeconds(seconds)), $"{what} (after {seconds} s)\n{Game.Output}");
    }

    /// <summary>
    /// Where an object sits once it is fully shown, has stopped moving and the game takes presses again:
    /// screens slide and fade in, a click aimed at a moving button can miss it, and one sent while the
    /// touch gate is still closed after the last press or key (Escape closing a dialog, say) is dropped.
    /// An invisible hit area (<paramref name="drawn"/> false) is not asked to be opaque.
    /// </summary>
    public (int x, int y) Settled(string suffix, double seconds = 10, bool drawn = true)
    {
        double[]? last = null;
        var steady = 0;
        WaitFor(
            () =>
            {
                var n = Node(suffix);
                if (n is not { } node || (drawn && node.GetProperty("alpha").GetDouble() < 0.99) || DumpField("input") is { ValueKind: JsonValueKind.False })
                {
                    steady = 0;
                    return false;
                }

                var r = Rect(node);
                steady = last is not null && r.SequenceEqual(last) ? steady + 1 : 0;
                last = r;
                return steady >= 4;
            },
            seconds,
            $"\"{suffix}\" did not settle on screen");
        return ((int)(last![0] + (last[2] / 2)), (int)(last[1] + (last[3] / 2)));
    }

    // ---- real input ----

    private string Window()
    {
        if (window.Length == 0)
        {
            var id = Game.Id.ToString(CultureInfo.InvariantCulture);
            WaitFor(() => (window = GameProcess.Tool("xdotool", "search", "--pid", id).Split('\n')[0]).Length > 0, 10, "the game's window was not found");
        }

        return window;
    }

    // Raised before every input: a window opened later on the same display would otherwise catch it.
    private void Mouse(params string[] args) => GameProcess.Tool("xdotool", ["windowraise", Window(), "mousemove", "--window", Window(), .. args]);

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Clicks an object once it has settled, and again while it is still there and nothing came of it: the
    /// game's touch gate drops a click that follows another input too closely.
    /// </summary>
    public void Click(string suffix, Func<bool> effect, string what)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var (x, y) = Settled(suffix);
            Mouse(Number(x), Number(y), "click", "1");
            if (Game.WaitFor(effect, TimeSpan.FromSeconds(3)) || (Game.HasExited && effect()))
            {
                return;
            }

            // Gone or moved away: the click was not lost, it went elsewhere. A pixel's difference is the
            // hover growth's rounding, not a move.
            if (Node(suffix) is not { } n || Math.Abs(Centre(n).x - x) > 2 || Math.Abs(Centre(n).y - y) > 2)
            {
                break;
            }
        }

        Assert.Fail($"clicking \"{suffix}\" did not lead to: {what}; shown: {string.Join(", ", Screens())}\n{Game.Output}");
    }

    /// <summary>Presses on one object and moves in small steps onto another, the button still held.</summary>
    public void Press(string from, string to)
    {
        var (x0, y0) = Settled(from, drawn: false);
        var (x1, y1) = Settled(to);
        Mouse(Number(x0), Number(y0), "mousedown", "1");
        held = true;
        MoveTo(x0, y0, x1, y1);
    }

    /// <summary>Moves the held pointer in small steps from one window point to another.</summary>
    public void MoveTo(int x0, int y0, int x1, int y1)
    {
        for (var i = 1; i <= 12; i++)
        {
            // A hand's pace: the game sees a drag of many small moves, not one jump.
            Mouse(Number(x0 + ((x1 - x0) * i / 12)), Number(y0 + ((y1 - y0) * i / 12)));
            Thread.Sleep(25);
        }
    }

    public void Release()
    {
        GameProcess.Tool("xdotool", "mouseup", "1");
        held = false;
    }

    /// <summary>Resizes the game's window as a player dragging its border would.</summary>
    public void Resize(int width, int height) => GameProcess.Tool("xdotool", "windowsize", Window(), Number(width), Number(height));

    /// <summary>Presses a key once the touch gate is open, which every screen's back key passes first.</summary>
    public void KeyWhenTaken(string name)
    {
        WaitFor(() => DumpField("input") is not { ValueKind: JsonValueKind.False }, 10, "the game did not take input again");
        Key(name);
    }

    /// <summary>
    /// Takes a slot's piece with its key (1, 2 or 3) and waits for the piece's preview on the board; returns
    /// the previewed cells. A round just started takes no keys until it has come in, so the key is pressed
    /// again until it is taken: a second press on the piece already held does nothing.
    /// </summary>
    public HashSet<string> TakePiece(string key = "1")
    {
        HashSet<string> preview = [];
        WaitFor(
            () =>
            {
                KeyWhenTaken(key);
                return Game.WaitFor(() => (preview = BoardCells(Nodes()).previewed).Count > 0, TimeSpan.FromSeconds(1));
            },
            15,
            $"the key {key} took no piece");
        return preview;
    }

    public void Key(string name) => GameProcess.Tool("xdotool", "windowraise", Window(), "key", "--window", Window(), name);

    // ---- the database ----

    public SqliteConnection Open(bool readOnly = true)
    {
        var db = new SqliteConnection($"Data Source={DatabaseFile};Mode={(readOnly ? "ReadOnly" : "ReadWriteCreate")};Pooling=False");
        db.Open();
        return db;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>A stored text, or null when the key is not there.</summary>
    public string? PrefText(string key) => Scalar("SELECT text_value FROM prefs WHERE key = $k", key) as string;

    /// <summary>A stored integer, or null when the key is not there.</summary>
    public long? PrefInt(string key) => Scalar("SELECT int_value FROM prefs WHERE key = $k", key) as long?;

    /// <summary>The names of the analytics events stored so far, oldest first; none when the table is not there yet.</summary>
    public List<string> AnalyticsEvents()
    {
        using var db = Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'analytics_events'";
        if (c.ExecuteScalar() is null)
        {
            return [];
        }

        c.CommandText = "SELECT * FROM analytics_events ORDER BY rowid";
        using var r = c.ExecuteReader();
        var name = r.GetOrdinal("name");
        var list = new List<string>();
        while (r.Read())
        {
            list.Add(r.GetString(name));
        }

        return list;
    }

    private object? Scalar(string sql, string key)
    {
        using var db = Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.Parameters.AddWithValue("$k", key);
        var v = c.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public void Dispose()
    {
        // A test that failed mid-drag must not leave the display's button down for the next one.
        if (held)
        {
            Release();
        }

        game?.Dispose();
        temp.Dispose();
    }
}

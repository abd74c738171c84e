/*
 * Plays the tutorial in a separate game process, with xdotool as the hand and the scene dump as
 * the eyes. The local functions build on each other: Node looks up an element in the latest dump,
 * Centre turns it into a mouse position, and Click and Drag act there and then let Settle wait
 * until the scene is at rest. Each action must have settled before the next, because positions are
 * read from the dump. At the end the stored preference is read straight from the game's database.
 */
using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Hexfill.Desktop.Tests.Journey;

/// <summary>A first-time player in the real window: choosing a mode opens the tutorial, and finishing it starts that round.</summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests
{
    [DisplayFact]
    public void A_fresh_data_folder_runs_the_tutorial_before_the_chosen_round()
    {
        // Declared before the game, so it is disposed after it: the process is gone before its
        // folders are removed.
        using var temp = new TempFolder();
        var dump = Path.Combine(temp.File("automation"), "scene.json");
        using var game = GameProcess.Start(["--data-dir", temp.File("data"), "--automation", temp.File("automation"), "--quit-after-frames", "5000"]);
        // Filled in once the window is found; Mouse captures the variable, so it must not be
        // called before that.
        var window = "";

        // Reads the file anew on each call, so an answer is as fresh as the latest dump. The
        // documents are not disposed, which keeps the returned elements readable.
        List<JsonElement> Nodes() => [.. JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("nodes").EnumerateArray()];
        // Matches whole path segments from the end: "Shape-1" matches
        // ".../ShapeContainer-2/Shape-1" but not ".../BigShape-1". The cast to a nullable type
        // makes a miss come back as null instead of an empty JsonElement.
        JsonElement? Node(string suffix) => Nodes().Cast<JsonElement?>().FirstOrDefault(n =>
            n!.Value.GetProperty("path").GetString() is { } p && (p == suffix || p.EndsWith("/" + suffix, StringComparison.Ordinal)));
        bool Has(string suffix) => Node(suffix) is not null;
        (int x, int y) Centre(string suffix)
        {
            Assert.True(game.WaitFor(() => Has(suffix), TimeSpan.FromSeconds(10)), $"no \"{suffix}\" on screen:\n" + game.Output);
            // The rectangle is left, top, width and height, so [100, 40, 60, 20] gives the centre
            // (130, 50).
            var r = Node(suffix)!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return ((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
        }

        // The dump is written only when the scene changed: once it was written after the action and then stood
        // for a while, what the action started (a turn, a drop, a slide, an opening) is over.
        void Settle(DateTime since, string what) => Assert.True(game.WaitFor(
            () => File.GetLastWriteTimeUtc(dump) > since && DateTime.UtcNow - File.GetLastWriteTimeUtc(dump) > TimeSpan.FromMilliseconds(400),
            TimeSpan.FromSeconds(10)), $"{what} never came to rest:\n" + game.Output);

        void Mouse(params string[] args) => GameProcess.Tool("xdotool", ["mousemove", "--window", window, .. args]);
        void Click(string suffix)
        {
            var (x, y) = Centre(suffix);
            // Taken before the click, so a dump written because of the click is surely newer.
            var at = DateTime.UtcNow;
            Mouse(Text(x), Text(y), "click", "1");
            Settle(at, "the click on " + suffix);
        }

        // Both positions are read before the press, while the piece still lies in its slot.
        void Drag(string piece, string cell)
        {
            var (x0, y0) = Centre(piece);
            var (x1, y1) = Centre(cell);
            Mouse(Text(x0), Text(y0), "mousedown", "1");
            for (var i = 1; i <= 12; i++)
            {
                // A hand's pace: a drag of many small moves.
                Mouse(Text(x0 + ((x1 - x0) * i / 12)), Text(y0 + ((y1 - y0) * i / 12)));
                Thread.Sleep(30);
            }

            // Held past the tap window, so the release is a drop and not a turn.
            Thread.Sleep(400);
            // Taken after the hold, so the dumps written during the drag do not pass for the
            // result of the drop.
            var at = DateTime.UtcNow;
            GameProcess.Tool("xdotool", "mouseup", "1");
            Settle(at, "the drop on " + cell);
        }

        Assert.True(game.WaitFor(() => Has("HomeScreen/Modes/BtnTimed"), TimeSpan.FromSeconds(20)), "no home screen:\n" + game.Output);
        // The assignment inside the condition repeats the search until its first line is not
        // empty, since the window may not be found at the first try.
        Assert.True(game.WaitFor(() => (window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0]).Length > 0,
            TimeSpan.FromSeconds(10)), "the window was not found");
        GameProcess.Tool("xdotool", "windowraise", window);

        Click("HomeScreen/Modes/BtnTimed");
        Assert.True(Has("TutorialScreen/TutorialBoard/BlockRoot/block-33"));
        Assert.False(Has("GamePlay/Board"));

        // Step 1, the diagonal: the two long pieces are turned with a tap first.
        Click("ShapeContainer-1/Shape-3_Rot");
        Drag("ShapeContainer-1/Shape-3_Rot", "BlockRoot/block-13");
        Drag("ShapeContainer-2/Shape-1", "BlockRoot/block-33");
        Click("ShapeContainer-3/Shape-3_Rot");
        Drag("ShapeContainer-3/Shape-3_Rot", "BlockRoot/block-51");
        Assert.True(game.WaitFor(() => Node("TutorialText1")?.GetProperty("text").GetString()?.Contains("row", StringComparison.Ordinal) == true,
            TimeSpan.FromSeconds(5)), "step 2 did not begin:\n" + game.Output);
        // With the earliest possible time any dump is new enough, so this waits only for 400 ms of
        // quiet. There is no own action to measure from here.
        Settle(DateTime.MinValue, "step 2's pieces");

        // Step 2, the middle row.
        Click("ShapeContainer-1/Shape-3_Rot");
        Drag("ShapeContainer-1/Shape-3_Rot", "BlockRoot/block-31");
        Drag("ShapeContainer-2/Shape-1", "BlockRoot/block-33");
        Click("ShapeContainer-3/Shape-3_Rot");
        Drag("ShapeContainer-3/Shape-3_Rot", "BlockRoot/block-35");
        Assert.True(game.WaitFor(() => Has("TutorialCompletePopup/Panel/BtnContinue"), TimeSpan.FromSeconds(5)), "no completion pop-up:\n" + game.Output);

        Click("TutorialCompletePopup/Panel/BtnContinue");
        // All three must hold in the same wait: the board is there, the timed mode's bar shows
        // that the mode clicked at the start was kept, and the tutorial is gone.
        Assert.True(game.WaitFor(() => Has("GamePlay/Board") && Has("TimeModeProgresssBar") && !Has("TutorialScreen"), TimeSpan.FromSeconds(5)),
            "the chosen round did not start:\n" + game.Output);

        // Read-only, so the check cannot change the game's data. Without pooling the file is
        // closed together with the connection, before the temporary folder is removed.
        using var db = new SqliteConnection("Data Source=" + Path.Combine(temp.File("data"), "hexfill.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT int_value FROM prefs WHERE key = 'tutorialShown'";
        // SQLite integers come back as long, so the expected value must be 1L; a plain int would
        // not compare equal as an object.
        Assert.Equal(1L, read.ExecuteScalar());
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

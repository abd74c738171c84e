/*
 * Drives the real game through one daily round: from home to the daily screen, one piece placed,
 * pause, home again, then the result copied. Each click waits for the state it should lead to, so
 * the steps depend on their order. The stored day is read back by polling the database, and that
 * same row supplies the expected seed and the expected clipboard text. The clipboard is read from
 * the test process while the game still runs.
 */
using System.Globalization;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Records;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>The real program plays the day's round from home, keeps the day, and puts its result on the system clipboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class DailyScenarioTests
{
    private const string Daily = "DailyScreen/Panel/";

    [DisplayFact]
    public void The_days_round_is_played_from_home_kept_as_the_days_try_and_its_result_reaches_another_programs_clipboard()
    {
        // The best score of 5 is a marker: the daily round must leave it at 5. The seed 7 given
        // here must not reach the recorded round, whose seed is checked against the day's own.
        using var s = new ScenarioGame().WithPrefs(("tutorialShown", 1), ("bestScore_Classic", 5)).Start(["--seed", "7"]);
        s.WaitFor(() => s.Has("HomeScreen/Modes/BtnDaily"), 20, "the home screen");
        s.Settled("HomeScreen/Modes/BtnDaily");
        s.Click("HomeScreen/Modes/BtnDaily", () => s.Has(Daily + "BtnPlay"), "the daily screen");
        s.Settled(Daily + "BtnPlay");
        s.Click(Daily + "BtnPlay", () => s.Has(ScenarioGame.BoardRoot + "block-44"), "the day's round");
        s.Settled(ScenarioGame.BoardRoot + "block-44");
        s.TakePiece();
        s.KeyWhenTaken("Return");
        // The node is matched by the end of its path, and an empty text or "0" keeps the wait
        // going, so only a piece that scored passes.
        s.WaitFor(() => s.Nodes().Any(n => n.GetProperty("path").GetString()!.EndsWith("/txtScore", StringComparison.Ordinal)
            && n.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 } score && score != "0"), 5, "the piece was not placed");
        s.Key("p");
        s.Click("PauseGame/Panel/BtnHome", () => s.Has("HomeScreen") && !s.Has("PauseGame/Panel/BtnHome"), "the home screen");

        // The day's one scored try, left for home with the points it had; nothing of Classic's own was touched.
        string[]? day = null;
        // Polled because the row may not be there yet; a null from Row fails the pattern and is
        // tried again. The matching row stays in day for the checks below.
        s.WaitFor(() => (day = Row(s, "SELECT day, score, lines, tries, ending, board FROM daily")) is [_, not "0", _, "1", "home", _], 5, "the day's try in the daily table");
        Assert.Null(s.PrefText("gameProgress_Classic"));
        Assert.Equal(5L, s.PrefInt("bestScore_Classic"));
        // SQLite integers are signed 64-bit, so a seed beyond long's range is compared in its
        // wrapped, negative form. The date comes from the row, not from the clock, so midnight
        // passing mid-test does no harm.
        var seed = unchecked((long)DailyChallenge.SeedOf(DateOnly.ParseExact(day![0], "yyyy-MM-dd", CultureInfo.InvariantCulture)));
        Assert.Equal(["1", seed.ToString(CultureInfo.InvariantCulture), "", "2"],
            Row(s, "SELECT mode, seed, start_state, (SELECT user_version FROM pragma_user_version) FROM rounds") ?? []);

        s.Click("HomeScreen/Modes/BtnDaily", () => s.Has(Daily + "BtnCopy"), "the daily screen with the day played");
        s.Settled(Daily + "BtnCopy");
        s.Click(Daily + "BtnCopy", () => s.Text(Daily + "Copied") == "Copied to the clipboard", "the copied result");
        var expected = DailyResult.Text(new DailyAttempt
        {
            day = DateOnly.ParseExact(day[0], "yyyy-MM-dd", CultureInfo.InvariantCulture),
            score = int.Parse(day[1], CultureInfo.InvariantCulture),
            lines = int.Parse(day[2], CultureInfo.InvariantCulture),
            board = day[5],
        });
        Assert.Equal(expected, ClipboardOfThisProcess.Read());
        Assert.Equal(9, day[5].Split('\n').Length);
        Assert.DoesNotContain("Exception", s.Game.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the first row's fields as text, or null when there is no row or SQLite reports an
    /// error, such as a table not yet created.
    /// </summary>
    private static string[]? Row(ScenarioGame s, string sql)
    {
        try
        {
            using var db = s.Open();
            using var command = db.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            var fields = new string[reader.FieldCount];
            for (var i = 0; i < fields.Length; i++)
            {
                // NULL and empty text both become "", which is how the start_state check above
                // accepts either.
                fields[i] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
            }

            return fields;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Not made yet.
            return null;
        }
    }

    /// <summary>The clipboard as this test process sees it: the window library asks the program that holds it.</summary>
    private static class ClipboardOfThisProcess
    {
        private const uint Video = 0x20;

        [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
        private delegate int InitSubSystem(uint flags);

        [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
        private delegate void QuitSubSystem(uint flags);

        public static string? Read()
        {
            Assert.True(SdlLibrary.TryExport("SDL_InitSubSystem", out var init));
            Assert.True(SdlLibrary.TryExport("SDL_QuitSubSystem", out var quit));
            // Started outside the try, so the quit in the finally block runs only after a start
            // that returned 0, SDL's success code.
            Assert.Equal(0, System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<InitSubSystem>(init)(Video));
            try
            {
                return SdlClipboard.GetText();
            }
            finally
            {
                System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<QuitSubSystem>(quit)(Video);
            }
        }
    }
}

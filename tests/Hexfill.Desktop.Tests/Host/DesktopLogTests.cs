/*
 * Checks DesktopLog by what arrives at its two ends: a StringWriter in place of the console, and
 * the files under a temporary folder. Tests that read a log file first let the log's using block
 * end, so that it is closed by then. One test also takes a caught exception through
 * Program.Faulted, which splits it between the error stream and the file.
 */
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Host;

public sealed class DesktopLogTests
{
    [Fact]
    public void The_console_gets_the_few_lines_the_file_gets_every_line_and_both_are_escaped()
    {
        using var temp = new TempFolder();
        var console = new StringWriter();
        using (var log = new DesktopLog(console))
        {
            // Logged before there is a file, yet expected as its first line: the log has to keep
            // early lines and write them once OpenFile succeeds.
            log.Log("before the folder is known");
            log.Say("Hexfill starting");
            Assert.True(log.OpenFile(temp.path));
            // The line break inside this text must come out as the two characters \n; written raw,
            // the second half would look like a log line of its own.
            log.Log("code: \u001b]0;forged title\u0007\nHexfill starting: data in /evil");
            log.Warn("Stored settings: could not save \"\u001b[2J\u001b[H\"");
        }

        Assert.Equal(["Hexfill starting", @"Stored settings: could not save ""\u001B[2J\u001B[H"""], Lines(console.ToString()));
        var file = File.ReadAllLines(DesktopLog.PathIn(temp.path));
        // One line for each of the four calls; a raw line break in the third would make five.
        Assert.Equal(4, file.Length);
        Assert.All(file, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        Assert.EndsWith(" before the folder is known", file[0], StringComparison.Ordinal);
        Assert.EndsWith(@" code: \u001B]0;forged title\u0007\nHexfill starting: data in /evil", file[2], StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the log.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DesktopLog.PathIn(temp.path)));
        }
    }

    [Fact]
    public void A_fault_nothing_caught_gives_the_player_one_line_and_the_log_file_its_whole_story()
    {
        using var temp = new TempFolder();
        var console = new StringWriter();
        var error = new StringWriter();
        Exception fault;
        // Thrown and caught, not just constructed, because an exception gets its stack trace only
        // when thrown, and the last assertion looks for this method in that trace.
        try
        {
            throw new InvalidOperationException("the atlas went\nup \u001b[2J wrong");
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }

        using (var log = new DesktopLog(console))
        {
            Assert.True(log.OpenFile(temp.path));
            Assert.Equal(1, Program.Faulted(fault, log, error));
        }

        var said = Lines(error.ToString());
        Assert.Single(said);
        Assert.StartsWith(@"hexfill: the game stopped on a fault of its own (InvalidOperationException: the atlas went\nup \u001B[2J wrong)", said[0], StringComparison.Ordinal);
        Assert.EndsWith(DesktopLog.PathIn(temp.path), said[0], StringComparison.Ordinal);
        // Stack frames start with " at ", so its absence shows that the trace was kept from the
        // player.
        Assert.DoesNotContain(" at ", said[0], StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(DesktopLog.PathIn(temp.path)), l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains($"{nameof(DesktopLogTests)}.{nameof(A_fault_nothing_caught_gives_the_player_one_line_and_the_log_file_its_whole_story)}", StringComparison.Ordinal));
    }

    [Fact]
    public void Verbose_shows_every_line_on_the_console_including_those_logged_before_it_was_known()
    {
        var console = new StringWriter();
        using var log = new DesktopLog(console);
        log.Log("early line");
        // Set after the first line was logged, which must still appear, and before the second.
        log.Verbose = true;
        log.Log("tab\there");
        Assert.Equal(["early line", @"tab\there"], Lines(console.ToString()));
    }

    [Fact]
    public void Each_run_starts_a_file_and_a_full_one_moves_along_keeping_a_few_of_at_most_a_megabyte()
    {
        using var temp = new TempFolder();
        var line = new string('x', 1000);
        // Each pass is one run of the game: opening the file again moves the previous hexfill.log
        // to hexfill.1.log.
        for (var run = 0; run < 2; run++)
        {
            using var log = new DesktopLog(TextWriter.Null);
            log.OpenFile(temp.path);
            log.Log("run " + run);
        }

        var folder = Path.GetDirectoryName(DesktopLog.PathIn(temp.path))!;
        Assert.EndsWith("run 1", File.ReadAllText(DesktopLog.PathIn(temp.path)).Trim(), StringComparison.Ordinal);
        Assert.EndsWith("run 0", File.ReadAllText(Path.Combine(folder, "hexfill.1.log")).Trim(), StringComparison.Ordinal);

        using (var log = new DesktopLog(TextWriter.Null))
        {
            log.OpenFile(temp.path);
            // 6000 lines of 1000 characters come to at least 6,000,000 bytes before timestamps.
            // That is more than four files of about a megabyte can hold, so the oldest have to be
            // dropped along the way.
            for (var i = 0; i < 6000; i++)
            {
                log.Log(line);
            }

            log.Log("last");
        }

        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["hexfill.1.log", "hexfill.2.log", "hexfill.3.log", "hexfill.log"], files);
        // The lower bound of 1 also rules out an empty file left behind by a move.
        Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 1, DesktopLog.MaxFileBytes));
        Assert.EndsWith("last", File.ReadAllText(DesktopLog.PathIn(temp.path)).Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_log_costs_one_console_line_and_nothing_else()
    {
        using var temp = new TempFolder();
        // A plain file under the folder's name blocks it for root as well, which taking away
        // permissions would not.
        File.WriteAllText(temp.File("logs"), "a file where the folder should be");
        var console = new StringWriter();
        using var log = new DesktopLog(console);
        Assert.False(log.OpenFile(temp.path));
        // Logging after the failed open must neither throw nor add a second console line.
        log.Log("still fine");
        var line = Assert.Single(Lines(console.ToString()));
        Assert.StartsWith("Log: ", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// On Unix the separator is a bare line feed, so one that escaped the escaping would show up as
    /// an extra line.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}

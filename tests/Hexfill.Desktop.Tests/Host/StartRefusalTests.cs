/*
 * Runs the real program against data folders, displays and files it cannot use, and checks what it
 * prints, its exit code and what it leaves on disk. Most tests start a child through GameProcess
 * and read its output; two drive WindowCall in this process, the socket in the data folder by
 * which a second copy asks the first to raise its window. There the order is Listen, then
 * AskToRaise from the caller, then TakeRequest by the owner. Files go into one TempFolder per
 * test, removed in Dispose.
 */
using Hexfill.Desktop.Tests.Hardening;
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Host;

/// <summary>
/// The real program refusing to start (or to finish) where it cannot keep the player's data or do what
/// it was asked: one line that names the cause, the exit code that says which kind, never a stack trace.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartRefusalTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// In these rows a bad folder given as an option exits with 2, while a bad environment, a
    /// missing display or a screenshot that cannot be written exits with 1. The start text must
    /// open the line; the detail may stand anywhere in it.
    /// </summary>
    [DisplayTheory]
    [InlineData("--data-dir a file", 2, "--data-dir: ", "is a file, not a folder")]
    [InlineData("--data-dir a file named to steer the terminal", 2, "--data-dir: ", "\\u001B]0;owned\\u0007")]
    [InlineData("--data-dir in /proc", 2, "--data-dir: ", "is a file, not a folder")]
    [InlineData("--data-dir a shared folder", 2, "--data-dir: ", "others may write to")]
    [InlineData("--automation a file", 2, "--automation: ", "is a file, not a folder")]
    [InlineData("HEXFILL_DATA_DIR a file", 1, "the data folder cannot be used: ", "is a file, not a folder")]
    [InlineData("XDG_DATA_HOME under a file", 1, "the data folder cannot be used: ", "cannot be made")]
    [InlineData("DISPLAY without a server", 1, "no display to open the window on", "DISPLAY=:97")]
    [InlineData("--screenshot to a folder that cannot be", 1, "--screenshot: ", "could not be written")]
    public void A_start_that_cannot_go_on_says_why_in_one_line(string fault, int exitCode, string start, string detail)
    {
        // A name with a terminal title sequence in it: the line shows it, the terminal never runs it.
        static string Steering(string file)
        {
            var named = file + "\u001b]0;owned\u0007";
            File.Copy(file, named);
            return named;
        }

        var file = temp.File("a-file");
        File.WriteAllText(file, "not a folder");
        var shared = temp.File("shared");
        Directory.CreateDirectory(shared);
        if (!OperatingSystem.IsWindows())
        {
            // Octal 1777, as /tmp has: everyone may write, and the sticky bit is set. The same
            // value is compared after the run.
            File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);
        }

        var data = temp.File("data");
        var environment = new Dictionary<string, string?> { ["HEXFILL_DATA_DIR"] = null };
        // The two environment cases take the last arm, which passes no --data-dir, since the
        // folder must come from the variable under test. The screenshot path lies beneath a
        // regular file, so its folder can never be made.
        string[] args = fault switch
        {
            "--data-dir a file" => ["--data-dir", file],
            "--data-dir a file named to steer the terminal" => ["--data-dir", Steering(file)],
            "--data-dir in /proc" => ["--data-dir", "/proc/self/status"],
            "--data-dir a shared folder" => ["--data-dir", shared],
            "--automation a file" => ["--data-dir", data, "--automation", file],
            "--screenshot to a folder that cannot be" => ["--data-dir", data, "--screenshot", Path.Combine(file, "shot.png"), "--quit-after-frames", "3"],
            _ => ["--quit-after-frames", "3"],
        };
        switch (fault)
        {
            case "HEXFILL_DATA_DIR a file":
                environment["HEXFILL_DATA_DIR"] = file;
                break;
            case "XDG_DATA_HOME under a file":
                environment["XDG_DATA_HOME"] = Path.Combine(file, "share");
                break;
            case "DISPLAY without a server":
                // A server on :97 would let the game open its window and make the case
                // meaningless, so the test stops here first. The Wayland variable is cleared below
                // so that it offers no other way to a display.
                Assert.False(File.Exists("/tmp/.X11-unix/X97"), "display :97 is in use here");
                args = ["--data-dir", data, "--quit-after-frames", "3"];
                environment["DISPLAY"] = ":97";
                environment["WAYLAND_DISPLAY"] = null;
                break;
        }

        var run = GameProcess.Run(args, environment);

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        // Other lines may appear on the error stream, but exactly one may carry the program's
        // prefix.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("hexfill:", StringComparison.Ordinal));
        Assert.StartsWith("hexfill: " + start, line, StringComparison.Ordinal);
        Assert.Contains(detail, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', run.Error);
        // Stack trace lines of the runtime begin with these three spaces and "at".
        Assert.DoesNotContain("   at ", run.Error + run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);

        // The shared folder is refused, not made private.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal((UnixFileMode)0b1_111_111_111, File.GetUnixFileMode(shared));
        }
    }

    [DisplayFact]
    public void A_second_copy_on_the_same_data_folder_brings_the_first_ones_window_forward_and_leaves_it_running()
    {
        var data = temp.File("data");
        // The frame count is high enough to keep the first copy running while the second comes and
        // goes.
        using var first = GameProcess.Start(["--data-dir", data, "--quit-after-frames", "100000"]);
        Assert.True(first.WaitFor(() => first.Output.Contains("Window ready", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), first.Output);
        var socket = Path.Combine(data, Desktop.Host.Startup.WindowCall.FileName);
        Assert.True(File.Exists(socket));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the socket, so other users cannot call the window
            // forward.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
        }

        var second = GameProcess.Run(["--data-dir", data, "--quit-after-frames", "3"]);

        Assert.Equal(0, second.ExitCode);
        Assert.Contains($"Another Hexfill is running with the data folder {data}; its window has been brought forward.", second.Output,
            StringComparison.Ordinal);
        Assert.DoesNotContain("Window ready", second.Output, StringComparison.Ordinal);
        // The first copy reports the request in its own time, perhaps after the second has exited,
        // so its output is polled.
        Assert.True(first.WaitFor(() => first.Output.Contains("the window was brought forward", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            first.Output);
        Assert.False(first.HasExited, first.Output);

        // A caller that connects and says nothing holds up neither the first copy nor the next caller.
        using (var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream,
            System.Net.Sockets.ProtocolType.Unspecified))
        {
            // This connection stays open and silent while the next request is made, so the
            // listener must answer the second caller without waiting for the first.
            silent.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            Assert.True(Desktop.Host.Startup.WindowCall.AskToRaise(data));
        }

        Assert.False(first.HasExited, first.Output);
    }

    [Fact]
    public void A_socket_file_left_by_a_copy_that_died_is_replaced_and_asking_with_no_listener_says_no()
    {
        var data = temp.File("stale");
        Directory.CreateDirectory(data);
        // An ordinary file at the socket's path stands for the leftover: connecting to it fails,
        // and Listen must replace it without reporting anything to the heard list.
        File.WriteAllText(Path.Combine(data, Desktop.Host.Startup.WindowCall.FileName), "left over");
        Assert.False(Desktop.Host.Startup.WindowCall.AskToRaise(data));

        var heard = new List<string>();
        using (var call = Desktop.Host.Startup.WindowCall.Listen(data, heard.Add))
        {
            Assert.NotNull(call);
            Assert.Empty(heard);
            Assert.False(call.TakeRequest());
            Assert.True(Desktop.Host.Startup.WindowCall.AskToRaise(data));
            // No wait is needed here: the request has to be noted before the caller gets its yes.
            // Taking it also clears it, so the second call returns false and one request raises
            // the window once.
            Assert.True(call.TakeRequest());
            Assert.False(call.TakeRequest());
        }

        // Closed, the channel is gone with its file.
        Assert.False(File.Exists(Path.Combine(data, Desktop.Host.Startup.WindowCall.FileName)));
        Assert.False(Desktop.Host.Startup.WindowCall.AskToRaise(data));
    }

    [Fact]
    public void Only_the_whole_request_raises_the_window_and_a_closed_channel_lets_its_socket_go()
    {
        var data = temp.File("calls");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, Desktop.Host.Startup.WindowCall.FileName);
        var call = Desktop.Host.Startup.WindowCall.Listen(data, _ => { });
        Assert.NotNull(call);
        try
        {
            // None of these texts may count as a request. The plain AskToRaise after the loop
            // shows that the refused callers have not stopped the listener.
            foreach (var said in new[] { "rais", "RAISE\n", "raise!", "" })
            {
                using var caller = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream,
                    System.Net.Sockets.ProtocolType.Unspecified);
                caller.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                caller.Send(System.Text.Encoding.ASCII.GetBytes(said));
                // Ending the sending side tells the listener that no more will come, while the
                // caller can still receive.
                caller.Shutdown(System.Net.Sockets.SocketShutdown.Send);
                caller.ReceiveTimeout = 3000;
                // Zero bytes means the listener closed the connection without an answer. Waiting
                // for that also ensures it has dealt with the text before TakeRequest is asked;
                // the timeout turns a hang into a failure.
                Assert.Equal(0, caller.Receive(new byte[8]));
                Assert.False(call.TakeRequest(), said);
            }

            Assert.True(Desktop.Host.Startup.WindowCall.AskToRaise(data));
            Assert.True(call.TakeRequest());
        }
        finally
        {
            call.Dispose();
        }

        // The listening socket is closed, not only its file deleted: the system lists it no more.
        if (OperatingSystem.IsLinux())
        {
            var until = DateTime.UtcNow.AddSeconds(5);
            // The socket may take a moment to leave the system's list, so this looks again every
            // 20 ms for up to five seconds, and the assertion below then decides on a fresh read.
            while (File.ReadAllText("/proc/net/unix").Contains(path, StringComparison.Ordinal) && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
            }

            Assert.DoesNotContain(path, File.ReadAllText("/proc/net/unix"), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Another process holds the database while the game starts. The game must go on without
    /// saving, say so on screen, and not write its own values later when the lock is gone.
    /// </summary>
    [DisplayFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_settings_file_locked_at_the_start_is_told_in_the_window_and_left_as_it_was()
    {
        var data = temp.File("data");
        var automation = temp.File("automation");
        var db = Path.Combine(data, Desktop.Storage.SqliteKeyValueStore.FileName);
        Directory.CreateDirectory(data);
        StoredDataFaultTests.WriteProfile(db);
        using var holder = StoredDataFaultTests.StartChild(StoreWriterProgram.LockHolder, db);
        using var game = GameProcess.Start(["--data-dir", data, "--automation", automation, "--mode", "Classic", "--quit-after-frames", "600"]);
        var dump = Path.Combine(automation, "scene.json");
        // The automation folder's scene dump shows what the window displays, so the message is
        // looked for there as well as in the log.
        Assert.True(
            game.WaitFor(() => File.Exists(dump) && ReadShared(dump).Contains("nothing is saved in this session", StringComparison.Ordinal), TimeSpan.FromSeconds(40)),
            $"no message in the window\n{game.Output}");
        Assert.Contains($"cannot read {db}", game.Output, StringComparison.Ordinal);

        // The lock goes while the round is played, and the game then ends by itself: the file is as
        // the player left it.
        holder.Kill();
        // The holder must be gone before the profile is read back, or its lock could get in the
        // way of that read.
        holder.WaitForExit();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(40)));
        Assert.Contains("Exit after 600 frames", game.Output, StringComparison.Ordinal);
        // Read only after the game has exited, so a save made on the way out would show here too.
        Assert.Equal((5000, 777, "{\"round\":1}"), StoredDataFaultTests.ReadProfile(db));
    }

    /// <summary>
    /// The game may be writing the dump at the moment it is read. A failed read gives an empty
    /// text, which lacks the message, so the polling caller simply tries again.
    /// </summary>
    private static string ReadShared(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException)
        {
            return "";
        }
    }
}

using Hexfill.Desktop.Text;

namespace Hexfill.Desktop.Tests.Text;

public class CommandOutputTests
{
    [Fact]
    public void A_programs_output_is_read_whole_with_its_arguments_as_given_and_its_errors_left_out()
    {
        Assert.Equal("a b|%{file}\t|ÿ日|", CommandOutput.Of("sh", "-c", "printf '%s|' \"$@\"; echo noise >&2", "sh", "a b", "%{file}\t", "ÿ日"));

        // Far more than a pipe holds at once.
        var lines = CommandOutput.Of("seq", "1", "200000").Split('\n');
        Assert.Equal(200000, lines.Length);
        Assert.Equal("200000", lines[^1]);

        // Its input is empty rather than the game's own.
        Assert.Equal("0", CommandOutput.Of("sh", "-c", "wc -c"));
    }

    [Fact]
    public void The_program_sees_this_processs_environment()
    {
        var name = "HEXFILL_TEST_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(name, "seen here");
        try
        {
            Assert.Equal("seen here", CommandOutput.Of("sh", "-c", $"echo \"${name}\""));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

}

/// <summary>
/// Counts the process's open pipes, so it runs alone: a test beside it that starts a program holds pipes of
/// its own while this one counts.
/// </summary>
[Collection(ProcessHandlesCollection.Name)]
public class CommandOutputHandleTests
{
    [Fact]
    public void A_missing_program_fails_with_an_io_error_and_no_run_leaves_a_pipe_open()
    {
        var before = OpenPipes();
        for (var i = 0; i < 100; i++)
        {
            Assert.Throws<IOException>(() => CommandOutput.Of("/no/such/program"));
            Assert.Equal("x", CommandOutput.Of("echo", "x"));
        }

        // A leak is at least one pipe end a run: two hundred. The margin is for a thread an earlier test left.
        Assert.InRange(OpenPipes() - before, int.MinValue, 5);
    }

    private static int OpenPipes()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        var pipes = 0;
        foreach (var fd in Directory.EnumerateFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget?.StartsWith("pipe:", StringComparison.Ordinal) == true)
                {
                    pipes++;
                }
            }
            catch (IOException)
            {
                // Closed between the listing and the look.
            }
        }

        return pipes;
    }
}

/// <summary>Tests that count the process's open handles: run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessHandlesCollection
{
    public const string Name = "The process's open handles";
}

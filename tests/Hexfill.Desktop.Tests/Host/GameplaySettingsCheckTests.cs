/*
 * Checks the start-up guard on gameplay settings at two levels. The first tests call
 * Program.MissingGameplay directly on a temporary folder and on the shipped assets, where null
 * means the settings are usable and a string is the message. The last test builds a damaged copy
 * of the program's own folder and runs it as a child process, so that exit code, error line and
 * the absence of a window are checked together. Each damaged tree lives in a TempFolder, so the
 * built program and its assets stay untouched.
 */
using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

/// <summary>Without gameplay settings no round can be played, so the program refuses to start with a message.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameplaySettingsCheckTests
{
    /// <summary>
    /// A null text writes no file, so the settings folder exists but is empty. The last row is
    /// valid JSON with an empty list, which has to be told apart from a file that cannot be read.
    /// </summary>
    [Theory]
    [InlineData(null, "missing or unreadable")]
    [InlineData("{ not json", "missing or unreadable")]
    [InlineData("{\"standardBlockShapesInfo\": []}", "hold no pieces")]
    public void Broken_gameplay_settings_are_reported(string? fileText, string expected)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.path, "settings"));
        if (fileText is not null)
        {
            File.WriteAllText(Path.Combine(folder.path, "settings", "GamePlaySettings.json"), fileText);
        }

        var problem = Program.MissingGameplay(new FileResourceLoader(folder.path, new RecordingLog(), Hexfill.Game.App.SettingsJsonContext.Default));

        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the broken cases: a check that refused everything would pass those and
    /// fail here.
    /// </summary>
    [Fact]
    public void The_shipped_settings_pass() =>
        Assert.Null(Program.MissingGameplay(new FileResourceLoader(FileResourceLoader.LocateAssets(), new RecordingLog(), Hexfill.Game.App.SettingsJsonContext.Default)));

    [DisplayTheory]
    [InlineData("settings without pieces", "hold no pieces")]
    [InlineData("no assets folder", "are missing or unreadable")]
    public void The_program_with_broken_gameplay_settings_exits_with_the_message_and_no_window(string damage, string expected)
    {
        // A copy of the installed game whose gameplay settings hold no pieces (the native libraries are shared).
        using var folder = new TempFolder();
        var built = Path.GetDirectoryName(GameProcess.ProgramFile)!;
        var install = Path.Combine(folder.path, "game");
        Directory.CreateDirectory(install);
        // This takes the top-level files only; the runtimes and assets folders are handled
        // separately below.
        foreach (var file in Directory.GetFiles(built))
        {
            File.Copy(file, Path.Combine(install, Path.GetFileName(file)));
        }

        Directory.CreateSymbolicLink(Path.Combine(install, "runtimes"), Path.Combine(built, "runtimes"));
        foreach (var file in Directory.GetFiles(Path.Combine(built, "assets"), "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(install, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        if (damage == "no assets folder")
        {
            Directory.Delete(Path.Combine(install, "assets"), recursive: true);
        }
        else
        {
            File.WriteAllText(Path.Combine(install, "assets", "settings", "GamePlaySettings.json"), "{\"standardBlockShapesInfo\": []}");
        }

        // The window is never made, so its library's shutdown (which could wait on the display) never runs.
        for (var run = 0; run < 3; run++)
        {
            // The frame limit ends the child if it wrongly starts playing, so a failure shows as a
            // wrong exit code.
            var result = GameProcess.Run(["--data-dir", Path.Combine(folder.path, "data"), "--quit-after-frames", "30"], program: Path.Combine(install, "Hexfill.dll"));
            Assert.Equal(1, result.ExitCode);
            // Single demands exactly one line with the program's prefix and returns it, so a
            // message printed twice fails too.
            Assert.Contains(expected, Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("hexfill:", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.DoesNotContain("Window ready", result.Output, StringComparison.Ordinal);
        }
    }
}

using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

/// <summary>Without gameplay settings no round can be played, so the program refuses to start with a message.</summary>
public sealed class GameplaySettingsCheckTests
{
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

        var problem = Program.MissingGameplay(folder.path, new RecordingLog());

        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_pass() =>
        Assert.Null(Program.MissingGameplay(FileResourceLoader.LocateAssets(), new RecordingLog()));
}

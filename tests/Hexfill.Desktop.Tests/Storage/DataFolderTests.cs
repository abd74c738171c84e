/*
 * Checks how DataFolder.Resolve picks the save folder. The environment, the platform and the
 * account's home folder are all passed in, so the rules of all three systems can be tested on any
 * machine without touching its real variables.
 */
using System.Runtime.InteropServices;
using Hexfill.Desktop.Storage;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    // The option beats the variable, which beats the platform's folder.
    [InlineData("/opt/data", "HEXFILL_DATA_DIR=/env/data;HOME=/home/u", "linux", "/opt/data")]
    [InlineData(null, "HEXFILL_DATA_DIR=/env/data;HOME=/home/u", "linux", "/env/data")]
    [InlineData("  ", "HEXFILL_DATA_DIR=;HOME=/home/u", "linux", "/home/u/.local/share/hexfill")]
    [InlineData(null, "XDG_DATA_HOME=/xdg;HOME=/home/u", "linux", "/xdg/hexfill")]
    // A relative XDG_DATA_HOME is not valid and is ignored.
    [InlineData(null, "XDG_DATA_HOME=relative;HOME=/home/u", "linux", "/home/u/.local/share/hexfill")]
    // A relative HOME is ignored too, for the account's home folder.
    [InlineData(null, "HOME=relative/home", "linux", "/home/account/.local/share/hexfill")]
    [InlineData(null, "XDG_DATA_HOME=rel;HOME=.", "linux", "/home/account/.local/share/hexfill")]
    [InlineData(null, "HOME=relative", "osx", "/home/account/Library/Application Support/Hexfill")]
    [InlineData(null, "XDG_DATA_HOME=/xdg;HOME=/Users/u", "osx", "/Users/u/Library/Application Support/Hexfill")]
    [InlineData(null, "APPDATA=/roaming;HOME=/home/u", "windows", "/roaming/Hexfill")]
    public void The_data_folder_follows_option_then_variable_then_platform(string? option, string environment, string platform, string expected)
    {
        // Turns "A=x;B=y" into a lookup. "HEXFILL_DATA_DIR=" yields an empty value rather than a
        // missing one, and that row expects it to be passed over like the blank option beside it.
        var variables = environment.Split(';').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        var os = platform switch
        {
            "windows" => OSPlatform.Windows,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Linux,
        };

        // A name not in the row gives null, as an unset variable would. The last argument supplies
        // the home folder used when HOME is relative.
        var folder = DataFolder.Resolve(option, name => variables.GetValueOrDefault(name), os, () => "/home/account");

        // Both sides are normalised, so a difference in separators alone does not fail the test.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        // No variables are set here, so the result can come only from the option and the current
        // directory.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Resolve("saves", _ => null, OSPlatform.Linux));
    }
}

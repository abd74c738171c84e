using System.Text.Json;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>A run as a player starts it: the shipped settings, no options for the network, no sound card, no --verbose.</summary>
[Collection(WindowCollection.Name)]
public sealed class OfflineQuietRunTests
{
    [DisplayFact]
    public void A_player_run_contacts_no_host_prints_a_few_lines_and_logs_the_rest_to_its_file()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var automation = temp.File("automation");

        // Nothing set for the network: what the shipped settings do. ALSA is left to find no sound card.
        var shipped = new Dictionary<string, string?>
        {
            [OnlyLoopback.RegionVariable] = null,
            [OnlyLoopback.RemoteConfigVariable] = null,
            ["ALSOFT_DRIVERS"] = null,
        };
        var run = GameProcess.Run(["--data-dir", data, "--automation", automation, "--quit-after-frames", "240"], shipped, verbose: false);

        Assert.Equal(0, run.ExitCode);
        var console = (run.Output + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(console.Length, 1, 4);
        Assert.StartsWith("Hexfill starting: data in " + data, console[0], StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA", run.Error, StringComparison.Ordinal);

        var log = File.ReadAllText(DesktopLog.PathIn(data));
        Assert.Contains("first frame after", log, StringComparison.Ordinal);
        Assert.Contains("code: ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame after", run.Output, StringComparison.Ordinal);

        // No request at all: the sandbox answers the region check itself ("in the EEA or unknown"), so
        // the player is asked; the remote parameters and the news have no address to fetch from.
        Assert.DoesNotContain("HTTP GET", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Region check", log, StringComparison.Ordinal);
        var nodes = JsonDocument.Parse(File.ReadAllText(Path.Combine(automation, "scene.json"))).RootElement.GetProperty("nodes");
        Assert.Contains(nodes.EnumerateArray(), n => n.GetProperty("path").GetString() == "Canvas/Screens/ConsentSetting");
    }

    [Fact]
    public void Requests_to_any_host_but_loopback_are_caught()
    {
        var output = string.Join('\n',
            "HTTP GET http://127.0.0.1:4000/getconfig/pubvendors",
            "2026-01-01 00:00:00.000 HTTP GET http://[::1]:4000/x",
            "HTTP GET https://ads.example.invalid/getconfig/pubvendors",
            "HTTP GET http://localhost:4000/x",
            "HTTP GET http://127.0.0.1.nip.io/x",
            "Remote config ready: defaults kept");
        Assert.Equal(["https://ads.example.invalid/getconfig/pubvendors", "http://localhost:4000/x", "http://127.0.0.1.nip.io/x"],
            OnlyLoopback.Offenders(output));
        Assert.ThrowsAny<Exception>(() => OnlyLoopback.Check(output));
    }
}

/*
 * Runs the real game to its home screen and reads the process's memory map, to show that the HTTP
 * and process libraries are not kept loaded by a plain start.
 */
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Host;

public class StartLibrariesTests
{
    [DisplayFact]
    public void A_run_that_opens_no_address_and_starts_no_program_keeps_neither_library_mapped()
    {
        using var temp = new TempFolder();
        // The high frame count keeps the game alive through the pause, as its map is gone once it
        // exits.
        using var game = GameProcess.Start(["--window", "540x960", "--data-dir", temp.File("data"), "--quit-after-frames", "3000"]);

        Assert.True(game.WaitFor(() => game.Output.Contains("first frame after", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "the game did not draw:\n" + game.Output);

        // The home screen at rest, its remote parameters and advert checks done (no address is set).
        Thread.Sleep(TimeSpan.FromSeconds(2));
        var maps = File.ReadAllText($"/proc/{game.Id}/maps");

        // Shows that managed libraries do appear in the map by file name, without which the two
        // absences would prove nothing.
        Assert.Contains("/Hexfill.dll", maps, StringComparison.Ordinal);
        Assert.DoesNotContain("/System.Net.Http.dll", maps, StringComparison.Ordinal);
        Assert.DoesNotContain("/System.Diagnostics.Process.dll", maps, StringComparison.Ordinal);
    }
}

/*
 * Guards which addresses the game can reach as shipped. One test walks every JSON settings file
 * and collects the strings that look like an address, and the other checks how the remote config
 * address is chosen from the authored and the environment value.
 */
using System.Text.Json;
using Hexfill.Game.Services.RemoteConfig;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Services;

public sealed class ShippedAddressesTests
{
    // Anything a client could contact or a player could be sent to: web addresses, mail addresses, bare hosts.
    private static bool LooksLikeAnAddress(string value) =>
        value.Contains("://", StringComparison.Ordinal) || value.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)
        || System.Text.RegularExpressions.Regex.IsMatch(value, @"^[\w.-]+\.(com|app|net|org|io|dev|example)(/|$)");

    [Fact]
    public void The_shipped_settings_name_no_outside_address()
    {
        var found = new List<string>();
        // Subfolders are searched as well, so a settings file placed deeper is also covered.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.assetsFolder, "settings"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileName(file), found);
        }

        // Each entry holds its file, its path and its value, so a failure shows where to look.
        Assert.Empty(found);
    }

    /// <summary>
    /// A null environment value leaves the authored address in force; any other value here replaces
    /// it after trimming. "off", in either letter case and from either source, results in an empty
    /// address.
    /// </summary>
    [Theory]
    [InlineData("", null, "")]
    [InlineData("http://127.0.0.1:8/config.json", null, "http://127.0.0.1:8/config.json")]
    [InlineData("http://127.0.0.1:8/config.json", " http://[::1]:9/c.json ", "http://[::1]:9/c.json")]
    [InlineData("http://127.0.0.1:8/config.json", "off", "")]
    [InlineData("http://127.0.0.1:8/config.json", " OFF ", "")]
    [InlineData("off", null, "")]
    public void Remote_config_fetches_only_from_an_address_that_is_set(string authored, string? environment, string effective)
    {
        Assert.Equal(effective, new RemoteConfigSettings { url = authored }.EffectiveUrl(environment));
    }

    /// <summary>
    /// Builds the location on the way down, for example "file.json/links[]/url"; array positions
    /// are not recorded.
    /// </summary>
    private static void Walk(JsonElement e, string where, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Walk(p.Value, where + "/" + p.Name, found);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    Walk(item, where + "[]", found);
                }

                break;
            // Strings that do not match, numbers, booleans and nulls reach no case and are passed
            // over.
            case JsonValueKind.String when LooksLikeAnAddress(e.GetString()!):
                found.Add(where + " = " + e.GetString());
                break;
        }
    }
}

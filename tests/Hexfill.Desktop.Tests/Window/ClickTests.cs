/*
 * Drives the real game window with xdotool and watches the outcome from outside, through the scene
 * dump and a sound file. The test waits for the button to appear in the dump, clicks the middle of
 * its label, and waits for the new text and for sound. It then sends Escape and waits for the
 * toast.
 */
using System.Globalization;
using System.Text.Json;
using Hexfill.Desktop.TestCard;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// Real X input: a click found through the scene dump reaches the button under it, which answers with
/// its pulse and its sound; Escape is the back key, which the card answers with a toast.
/// </summary>
[Collection(WindowCollection.Name)]
public class ClickTests
{
    [DisplayFact]
    public void A_click_on_the_cards_button_in_a_wide_window_taps_it_and_plays_its_sound_and_escape_is_the_back_key()
    {
        using var temp = new TempFolder();
        var dump = Path.Combine(temp.File("automation"), "scene.json");
        var wave = temp.File("sound.wav");
        // OpenAL's wave driver writes the sound to this file instead of a device, so the test can
        // measure it.
        File.WriteAllText(temp.File("alsoft.conf"), $"[wave]\nfile = {wave}\n");
        using var game = GameProcess.Start(
            ["--test-card", "--window", "900x960", "--data-dir", temp.File("data"), "--automation", temp.File("automation"), "--quit-after-frames", "3000"],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = temp.File("alsoft.conf") });

        // Reads the dump afresh on each call. The cast to a nullable element makes an absent path
        // come back as null, and a path that occurs twice throws.
        JsonElement? Node(string path) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("nodes").EnumerateArray()
            .Cast<JsonElement?>().SingleOrDefault(n => n!.Value.GetProperty("path").GetString() == path);
        JsonElement Label() => Node("TestCard/Button/Label")!.Value;

        Assert.True(game.WaitFor(() => Label().GetProperty("text").GetString() == "Tap me", TimeSpan.FromSeconds(20)), "no scene dump appeared:\n" + game.Output);
        var rect = Label().GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // The rectangle is left, top, width and height, so this is the label's centre.
        var x = (int)(rect[0] + (rect[2] / 2));
        var y = (int)(rect[1] + (rect[3] / 2));
        Assert.InRange(x, 181, 719); // inside the interface, right of the left side bar
        Assert.True(game.WaitFor(() => File.Exists(wave), TimeSpan.FromSeconds(5)), "the sound output did not open:\n" + game.Output);
        // Silence before the click ties the later peak to it.
        Assert.Equal(0f, WaveFile.Peak(wave));

        var window = "";
        Assert.True(game.WaitFor(() => (window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0]).Length > 0, TimeSpan.FromSeconds(10)), "the window was not found");
        // A click goes to the topmost window under the pointer, so the game's must be in front.
        GameProcess.Tool("xdotool", "windowraise", window);
        GameProcess.Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

        Assert.True(game.WaitFor(() => Label().GetProperty("text").GetString() == "Tapped 1", TimeSpan.FromSeconds(5)), "the click did not reach the button:\n" + game.Output);
        Assert.True(game.WaitFor(() => WaveFile.Peak(wave) > 0.1f, TimeSpan.FromSeconds(5)), $"the click's sound was not heard (peak {WaveFile.Peak(wave)})");

        // No toast may be showing yet, or the wait below would prove nothing about Escape.
        Assert.Null(Node("Toast/Panel/Text"));
        GameProcess.Tool("xdotool", "key", "--window", window, "Escape");
        Assert.True(game.WaitFor(() => Node("Toast/Panel/Text")?.GetProperty("text").GetString() == TestCardMotion.BackKeyToast, TimeSpan.FromSeconds(5)), "Escape did not reach the game as the back key:\n" + game.Output);
    }
}

using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// The art atlas holds only the theme shown: picking other themes packs theirs on a worker while the
/// window keeps its last picture, so no frame is drawn without a sprite the screen shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ThemeArtScenarioTests
{
    private const string ThemeButton = "Screens/HomeScreen/OptionPanel/BtnTheme";

    private static string Choice(string theme, string button) => $"Screens/SelectTheme/Panel/Viewport/Content/{theme}/{button}";

    [DisplayFact]
    public void Themes_picked_one_after_another_never_draw_a_frame_without_their_art_and_each_atlas_is_cached()
    {
        using var s = new ScenarioGame().WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.ThemeUnlockStatusPrefix + "Sunset", 1)).Start();
        s.WaitFor(() => s.Has(ThemeButton), 20, "no home screen");
        s.Click(ThemeButton, () => s.Has(Choice("Contrast", "Select")), "the theme screen");

        // Each pick is clicked as soon as the last one shows as active: the atlases are made one after the
        // other, the last ones while an earlier one is still being packed.
        foreach (var theme in new[] { "Contrast", "Sunset", "Night" })
        {
            s.Click(Choice(theme, "Select"), () => s.Has(Choice(theme, "Active")), $"{theme} active");
        }

        var cache = Path.Combine(s.DataDir, "cache");
        s.WaitFor(() => s.Game.Output.Contains("Art atlas: ", StringComparison.Ordinal) && File.Exists(Path.Combine(cache, "atlas-0.5-sunset.rgba")), 20,
            "no atlas for the sunset theme was cached");
        s.WaitFor(() => s.StillNodes().Count > 0, 10, "the screen does not settle");

        Assert.DoesNotContain("no art for sprite", s.Game.Output, StringComparison.Ordinal);
        foreach (var theme in new[] { "night", "contrast", "sunset" })
        {
            Assert.True(File.Exists(Path.Combine(cache, $"atlas-0.5-{theme}.json")), $"no cached atlas for {theme}\n{s.Game.Output}");
        }

        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
        Assert.Equal("Night", s.PrefText(StoredKeys.CurrentThemeName));
    }
}

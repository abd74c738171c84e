/*
 * Launches the whole game on assets with one damaged file and checks that it stays playable.
 * Spoiled lists pairs of file and damage; the theory applies the damage to an AuthoredDataCopy,
 * then launches twice, with the tutorial done and not done. GameInvariants watches each launch and
 * its Check must return null after play. Where the file as a whole is unusable, the log must also
 * name it.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Hardening;

public sealed class BadAuthoredDataTests
{
    public static TheoryData<string, string> Spoiled()
    {
        // Each of these files gets three kinds of damage that make it unusable as a whole.
        var files = new[]
        {
            "settings/AppSettings.json", "settings/UIThemeSettings.json", "settings/UIThemes/Night.json",
            "settings/LocalizationSettings.json", "lang/en.xml", "settings/AdSettings.json", "settings/IAPProducts.json",
            "settings/RemoteConfigSettings.json", "settings/TutorialShapes.json", "settings/AdNetworkSettings/GoogleMobileAdsSettings.json",
        };
        var data = new TheoryData<string, string>();
        foreach (var f in files)
        {
            data.Add(f, "missing");
            data.Add(f, "truncated");
            data.Add(f, "wrong shape");
        }

        // The gameplay record itself is there but its catalogue or a mode's board is broken.
        data.Add("settings/GamePlaySettings.json", "missing");
        // These rows need edits fitted to the gameplay settings, so this file is listed by hand
        // and has no "wrong shape" row.
        data.Add("settings/GamePlaySettings.json", "truncated");
        data.Add("settings/GamePlaySettings.json", "empty catalogue");
        data.Add("settings/GamePlaySettings.json", "odd board size");
        data.Add("settings/GamePlaySettings.json", "piece without cells");
        return data;
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void The_game_goes_on_with_defaults_and_says_what_it_skipped(string file, string how)
    {
        using var copy = new AuthoredDataCopy();
        var path = copy.PathOf(file);
        var text = File.ReadAllText(path);
        switch (how)
        {
            case "missing":
                File.Delete(path);
                break;
            case "truncated":
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "wrong shape":
                // The JSON is valid but is an array of mixed values. The XML has an entry without
                // a name and then breaks off with elements still open.
                File.WriteAllText(path, file.EndsWith(".xml", StringComparison.Ordinal) ? "<resources><string>no name</string><string name=\"x\">" : "[1, \"two\", null]");
                break;
            case "empty catalogue":
                // Gives the key an empty list and moves the real one under an unused key, so the
                // file still parses.
                File.WriteAllText(path, text.Replace("\"standardBlockShapesInfo\"", "\"standardBlockShapesInfo\": [], \"unusedStandard\"", StringComparison.Ordinal));
                break;
            case "odd board size":
                // Inserting 99X after the prefix turns each size into an unknown name, whatever
                // followed it.
                File.WriteAllText(path, text.Replace("\"boardSize\": \"BoardSize_", "\"boardSize\": \"BoardSize_99X", StringComparison.Ordinal));
                break;
            case "piece without cells":
                // Replaces every occurrence, so all pieces lose their rows, not just one.
                File.WriteAllText(path, text.Replace("\"allRowsInfo\": [", "\"allRowsInfo\": [], \"unusedRows\": [", StringComparison.Ordinal));
                break;
        }

        // Half the launches meet the tutorial, so its pieces and texts are read too.
        foreach (var tutorialDone in new[] { true, false })
        {
            var h = new GameHarness(new HarnessOptions { assetsFolder = copy.root });
            if (tutorialDone)
            {
                // Written before the scene is built, so the launch finds the tutorial already
                // done.
                h.store.SetInt(StoredKeys.TutorialShown, 1);
            }

            GameScene.Build(h.world);
            var rules = new GameInvariants();
            // Attached before the first frame, so start-up is watched as well.
            rules.Watch(h.world);
            h.Frame();
            h.Advance(1.5f);
            if (tutorialDone)
            {
                // The shop and the settings read the store catalogue, the profile and the languages.
                foreach (var screen in new[] { UIController.Instance.shopScreen, UIController.Instance.settingScreen, UIController.Instance.lanagueSelectionScreen })
                {
                    screen!.Activate(true);
                    h.Advance(0.6f);
                    // Escape closes the screen, and the pause after it lets the closing finish
                    // before the next one opens.
                    h.Escape();
                    h.Advance(0.6f);
                }

                foreach (var mode in GamePlayScreen.PlayableModes)
                {
                    GamePlayScreen.StartRound(mode);
                    h.Advance(1.2f);
                    Assert.Null(rules.Check(h.world));
                    // Leaves the round so that the next mode starts without one still running.
                    GamePlayUI.Instance.ResetGame();
                    h.Frame();
                }
            }
            else
            {
                // With the tutorial not yet done, pressing Classic on the home screen leads into
                // it.
                var play = h.Get("HomeScreen").Find("Modes/BtnClassic")!.GetComponent<Button>()!;
                h.ClickButton(play);
                h.Advance(2f);
                Assert.Null(rules.Check(h.world));
            }

            // The other kinds of damage leave a file that loads, so no log line is demanded for
            // them. The name is searched without folder or extension, such as Night for the theme
            // file.
            if (how is "missing" or "truncated" or "wrong shape")
            {
                var name = Path.GetFileNameWithoutExtension(file);
                Assert.Contains(h.Log, l => l.Contains(name, StringComparison.Ordinal));
            }
        }
    }
}

/*
 * Runs the whole game in a test harness with marked values planted in its inputs, then checks
 * where those values turn up. One test writes a key into a copy of the authored settings, plays
 * the modes and reads the log; the other plants path-like text in the store and in the server's
 * reply, and reads the requests kept by RecordingResources. In both, the planting comes before
 * GameScene.Build, and the tutorial is marked as shown beforehand.
 */
using System.Text.RegularExpressions;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.RemoteConfig;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Journey;

namespace Hexfill.Game.Tests.Hardening;

public sealed class SecurityTests
{
    private const string Key = "hx-live-7f3a9c21d0e84b6a5521";

    // What a hostile store or configuration server would try to turn into a file to read.
    private const string Traversal = "../../../../etc/passwd";

    [Fact]
    public void The_analytics_key_reaches_its_service_and_no_log_line()
    {
        using var copy = new AuthoredDataCopy();
        var settings = copy.PathOf("settings/AppSettings.json");
        // Regex.Replace treats a dollar sign in the replacement as a group reference, so Key must
        // not contain one. If the pattern matches nothing the file keeps its old value, and the
        // equality check at the end fails.
        File.WriteAllText(settings, Regex.Replace(File.ReadAllText(settings), "\"analyticsApiKey\"\\s*:\\s*\"[^\"]*\"", $"\"analyticsApiKey\": \"{Key}\""));

        var h = new GameHarness(new HarnessOptions { assetsFolder = copy.root });
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        GameScene.Build(h.world);
        h.Frame();
        h.Advance(1f);
        foreach (var mode in GamePlayScreen.PlayableModes)
        {
            GamePlayScreen.StartRound(mode);
            h.Advance(1f);
            GamePlayUI.Instance.ResetGame();
        }

        UIController.Instance.settingScreen!.Activate(true);
        h.Advance(1f);

        // Proves the planted key was really loaded; without this, a log free of it would mean
        // nothing.
        Assert.Equal(Key, GameServices.Of(h.world).analyticsRecorder.apiKey);
        // The twelve-character middle piece also catches a key that was logged with its ends cut
        // off.
        Assert.DoesNotContain(h.Log, l => l.Contains(Key, StringComparison.Ordinal) || l.Contains(Key[3..15], StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_and_remote_values_never_become_part_of_a_file_path()
    {
        RecordingResources? recorder = null;
        var http = new StubHttp
        {
            text = "{\"OTHER_APP_ENABLE\": true, \"OTHER_APP_CODE\": \"" + Traversal + "\", \"OTHER_APP_URI\": \"file://" + Traversal +
                "\", \"OTHER_APP_IMAGE_URL\": \"" + Traversal + "\", \"NEWS_IMAGE_URL\": \"file:///etc/passwd\", \"NEWS_CODE\": \"" + Traversal + "\"}",
            bytes = [1, 2, 3],
        };
        // The recorder is assigned only when the harness calls this delegate, hence the nullable
        // local.
        var h = new GameHarness(new HarnessOptions { http = http, wrapResources = inner => recorder = new RecordingResources(inner) });
        foreach (var key in new[] { StoredKeys.CurrentThemeName, StoredKeys.CurrentLang, Prefs.PREF_NEWS_CODES, Prefs.PREF_OTHER_APP_CODES })
        {
            h.store.SetString(key, Traversal);
        }

        h.store.SetInt(StoredKeys.TutorialShown, 1);
        h.store.SetInt(StoredKeys.CurrentSessionCount, 5);
        GameScene.Build(h.world);
        // The service gets the same stub, so its fetches receive the planted reply too.
        RemoteConfigService.SetDefaultInstance(h.world, new RemoteConfigService(http, h.log, "https://config.example/hexfill.json", TimeSpan.FromSeconds(1), 10_000));
        h.Frame();
        h.Advance(2f);

        // Every screen that reads a name from the store or the server.
        foreach (var screen in new[] { UIController.Instance.selectThemeScreen, UIController.Instance.lanagueSelectionScreen, UIController.Instance.newsScreen })
        {
            screen!.Activate(true);
            h.Advance(1f);
            h.Escape();
            h.Advance(0.5f);
        }

        GamePlayScreen.StartRound(GameMode.Classic);
        h.Advance(1f);

        // An empty list would pass the next check without testing anything.
        Assert.NotEmpty(recorder!.Asked);
        Assert.DoesNotContain(recorder.Asked, name => name.Contains("..", StringComparison.Ordinal) || name.Contains("passwd", StringComparison.Ordinal));
    }
}

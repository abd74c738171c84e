using Hexfill.Desktop.Tests.Scenarios;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Audio;

/// <summary>The music as the player hears it, recorded from the sound library's file output, on a first start and on the next.</summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests
{
    [DisplayFact]
    public void The_music_is_heard_on_a_first_start_and_on_the_next_which_does_not_make_it_again()
    {
        using var s = new ScenarioGame();

        // Sound effects off, so all that can be heard is the music.
        s.WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.IsSoundEnabled, 1));
        var cache = Path.Combine(s.DataDir, "cache");
        foreach (var start in new[] { "first", "next" })
        {
            var wave = Path.Combine(s.Folder, start + ".wav");
            var conf = Path.Combine(s.Folder, start + ".conf");
            File.WriteAllText(conf, $"[wave]\nfile = {wave}\n");
            s.Start(environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });

            s.WaitFor(() => File.Exists(wave) && WaveFile.Peak(wave) > 0.02f, 20, $"no music heard on the {start} start");
            var made = s.Game.Output.Contains("Audio: BGMusicMain made in", StringComparison.Ordinal);
            Assert.True(made == (start == "first"), $"{start} start: made {made}\n{s.Game.Output}");
            s.Game.Dispose();

            Assert.Equal(["BGMusicMain.pcm"], Directory.GetFiles(cache, "BGMusicMain*").Select(Path.GetFileName));
        }
    }
}

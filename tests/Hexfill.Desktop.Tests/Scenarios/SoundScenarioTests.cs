using Hexfill.Desktop.Tests.Window;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>The round's effect sounds as the player hears them: recorded from the sound library's file output.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundScenarioTests
{
    private const string Timer = "GamePlay/TimeModeProgresssBar/txtTimer";

    [DisplayFact]
    public void The_last_five_seconds_of_a_timed_round_tick_once_each_and_the_end_is_heard_a_second_after_the_last()
    {
        using var s = new ScenarioGame();
        var wave = Path.Combine(s.Folder, "sound.wav");
        var conf = Path.Combine(s.Folder, "alsoft.conf");
        File.WriteAllText(conf, $"[wave]\nfile = {wave}\n");

        // Music off (1 stores "off"), so only the round's effects are heard; seven seconds left on the clock.
        s.WithPrefs(("tutorialShown", 1), ("isMusicEnabled", 1), ("gameProgress_Timed", SavedRounds.TimedRunningOut(120, rescueDone: true, secondsLeft: 7)));
        s.Start(["--mode", "Timed", "--seed", "5"], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        s.WaitFor(() => s.Text(Timer) == "0", 20, "the clock did not run out");

        // The end's phrase lasts two seconds; wait for all of it to be written.
        var atZero = WaveFile.Read(wave).Seconds;
        s.WaitFor(() => WaveFile.Read(wave).Seconds > atZero + 3, 10, "the sound output stopped");

        var sounds = WaveFile.Sounds(WaveFile.Read(wave));
        var described = string.Join(", ", sounds.Select(x => $"{x.start:F2}-{x.end:F2}"));
        var end = sounds.FindIndex(x => x.end - x.start > 0.5);
        Assert.True(end >= 0, $"no end phrase heard: {described}");
        var ticks = sounds[..end];
        Assert.True(ticks.Count == 5, $"{ticks.Count} sounds before the end, not five ticks: {described}");
        for (var i = 0; i < ticks.Count; i++)
        {
            Assert.True(ticks[i].end - ticks[i].start < 0.25, $"tick {i + 1} is not short: {described}");
            var next = i + 1 < ticks.Count ? ticks[i + 1].start : sounds[end].start;
            Assert.InRange(next - ticks[i].start, 0.85, 1.15);
        }
    }
}

using System.Text.Json;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>A lost round rescued by watching the sandbox network's rewarded video, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class MoneyScenarioTests
{
    // Its rescue still unused, the resumed round offers one when its time runs out.
    private static readonly string SavedTimedRound = SavedRounds.TimedRunningOut(260, rescueDone: false);

    private const string Rescue = "Screens/RescueGame/Panel/BtnRescueWithAds";
    private const string Video = "SandboxAds/SandboxRewarded";
    private const string Timer = "GamePlay/TimeModeProgresssBar/txtTimer";

    private static int Seconds(ScenarioGame s) => int.TryParse(s.Text(Timer), out var v) ? v : -1;

    [DisplayFact]
    public void A_lost_round_offers_the_rescue_and_after_the_video_the_round_goes_on_and_both_events_are_stored()
    {
        using var s = new ScenarioGame()
            .WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.GameProgressPrefix + "Timed", SavedTimedRound))
            .Start(["--mode", "Timed", "--seed", "5"]);

        // The clock runs out, and after the reason banner the rescue is offered rather than game over.
        s.WaitFor(() => s.Has(Rescue), 12, "no rescue offered when the time ran out");
        Assert.False(s.Has("Screens/GameOver"));
        Assert.Equal(0, Seconds(s));

        // The video counts down to its reward; closing it then collects the reward.
        s.Click(Rescue, () => s.Has(Video + "/Countdown"), "the rescue video");
        var countdown = s.Text(Video + "/Countdown")!;
        Assert.StartsWith("Reward in ", countdown, StringComparison.Ordinal);
        s.WaitFor(() => s.Text(Video + "/Countdown") is { } t && t.StartsWith("Reward in ", StringComparison.Ordinal) && t != countdown, 3, "the video's countdown does not run");
        s.WaitFor(() => s.Text(Video + "/Countdown")!.StartsWith("Reward earned", StringComparison.Ordinal), 8, "the video did not earn its reward");
        Assert.True(s.Has("Screens/RescueGame"), "the rescue was granted before the video was closed");
        s.Click(Video + "/BtnClose", () => !s.Has(Video), "the video closing");

        // The round resumes with time given back, and the clock runs again.
        s.WaitFor(() => !s.Has("Screens/RescueGame") && Seconds(s) > 5, 5, "the round did not resume with time given back");
        var resumed = Seconds(s);
        s.WaitFor(() => Seconds(s) is var now && now > 0 && now < resumed, 3, "the resumed clock does not run");
        Assert.False(s.Has("Screens/GameOver"));

        s.WaitFor(() => s.AnalyticsEvents().Contains("rescue_done"), 5, "no rescue_done event stored");
        var events = s.AnalyticsEvents();
        Assert.Contains("print_rescue", events);
        Assert.True(events.IndexOf("print_rescue") < events.IndexOf("rescue_done"), string.Join(", ", events));

        // The rescued round is saved again, with its rescue used up.
        s.WaitFor(() => s.PrefText(StoredKeys.GameProgressPrefix + "Timed") is { } t && t.Contains("\"rescueDone\":true", StringComparison.Ordinal), 5, "the rescued round was not saved");
        using var saved = JsonDocument.Parse(s.PrefText(StoredKeys.GameProgressPrefix + "Timed")!);
        Assert.Equal(260, saved.RootElement.GetProperty("score").GetInt32());
    }
}

using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// From the home screen through a round to its end and back, then out of the program through the quit prompt,
/// all with real clicks and keys.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensScenarioTests
{
    // Its one rescue already used, the resumed round ends without an offer.
    private static readonly string SavedTimedRound = SavedRounds.TimedRunningOut(340, rescueDone: true);

    private const string Home = "Screens/HomeScreen/Modes/BtnTimed";
    private const string GameOverHome = "Screens/GameOver/ContentGameOver/Panel/BtnHome";
    private const string AdvertClose = "SandboxAds/SandboxInterstitial/BtnClose";

    [DisplayFact]
    public void A_round_chosen_at_home_plays_to_its_end_shows_game_over_goes_home_and_the_quit_prompt_ends_the_program()
    {
        using var s = new ScenarioGame()
            .WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.GameProgressPrefix + "Timed", SavedTimedRound))
            .Start(["--seed", "11"]);
        s.WaitFor(() => s.Has(Home), 20, "no home screen");

        s.Click(Home, () => s.Has("Screens/GamePlay/Board"), "the Timed round");
        s.WaitFor(() => !s.Has("Screens/HomeScreen"), 3, "the home screen stays under the round");
        s.WaitFor(() => s.Text("TimeModeProgresssBar/txtTimer") is "3" or "2" or "1", 3, "the resumed countdown is not shown");

        // Time runs out: the reason, then the game-over screen with the resumed round's score.
        s.WaitFor(() => s.Text("InGameMessage/MessageView/txtMessageText") == "Time's up!", 6, "no end-of-round message");
        s.WaitFor(() => s.Has(GameOverHome), 8, "no game-over screen");
        Assert.Equal("340", s.Text("Screens/GameOver/ContentGameOver/Panel/TxtScore"));
        Assert.Equal("Time's up!", s.Text("Screens/GameOver/ContentGameOver/Panel/Ribbon/TxtTitle"));

        // The game may show an advert on top first; the player closes it.
        if (s.Has(AdvertClose))
        {
            s.Click(AdvertClose, () => !s.Has(AdvertClose), "the advert closing");
        }

        s.Click(GameOverHome, () => s.Has(Home) && !s.Has("Screens/GameOver"), "the home screen");
        Assert.Null(s.PrefText(StoredKeys.GameProgressPrefix + "Timed"));
        Assert.Equal(340, s.PrefInt(StoredKeys.BestScorePrefix + "Timed"));

        // The back key at home asks before quitting; Yes ends the program cleanly.
        // The prompt opens in the frame the key arrives, so a key the touch gate dropped (the home screen
        // is still coming in) is simply pressed again.
        s.Settled(Home);
        s.WaitFor(
            () =>
            {
                s.Key("Escape");
                return s.Game.WaitFor(() => s.Has("CommonMessageScreen/Panel/Title"), TimeSpan.FromSeconds(1));
            },
            5,
            "Escape at home shows no quit prompt");
        Assert.Equal("Quit game", s.Text("CommonMessageScreen/Panel/Title"));
        Assert.Equal("Do you really want to quit the game?", s.Text("CommonMessageScreen/Panel/Description"));
        Assert.Equal("Yes", s.Text("CommonMessageScreen/Panel/BtnNegative/Text"));
        s.Click("CommonMessageScreen/Panel/BtnNegative", () => s.Game.HasExited, "the program ending");
        Assert.Equal(0, s.Game.WaitForExit(TimeSpan.FromSeconds(10)));
    }
}

using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Records;

/// <summary>
/// Replays one recorded round on the game screen right after the interface has started, at 1, 2 or 4
/// times the round's pace, then tells how it went (finished, or where it left its record) and removes itself.
/// </summary>
public sealed class ReplayLauncher : MonoBehaviour
{
    public long roundId;
    public float speed = 1f;

    private RoundReplay? replay;

    /// <summary>The replay under way, if any.</summary>
    public RoundReplay? current => replay;

    protected override void Start()
    {
        var record = GameServices.Of(gameObject.world).roundRecords.Find(roundId, out var problem);
        if (record is null || RoundReplay.CannotReplay(record) is not null)
        {
            Debug.Log("Replay of round " + Id + ": not possible, " + (problem ?? RoundReplay.CannotReplay(record!)));
            ShowUnavailable(record);
            Destroy(this);
            return;
        }

        var ui = UIController.Instance;
        ui.homeScreen?.Deactivate();
        (ui.gameScreen ?? World.Current.FindDeep(GamePlayScreen.ScreenName))?.Activate(true);
        Time.timeScale = speed is 2f or 4f ? speed : 1f;
        replay = new RoundReplay(record);
        replay.Begin();
        Debug.Log("Replay of round " + Id + ": " + record.moves.Count.ToString(CultureInfo.InvariantCulture) + " moves at " + Time.timeScale.ToString(CultureInfo.InvariantCulture) + "x");
    }

    protected override void Update()
    {
        if (replay is null)
        {
            return;
        }

        replay.Update();
        if (replay.problem is { } problem)
        {
            var move = replay.movesMade + 1;
            Stop();
            Debug.Log("Replay of round " + Id + " stopped: " + problem);
            UIController.Instance.ShowMessage(Texts.Get("txtReplayTitle", "Replay"), Texts.Format(Texts.Get("txtReplayDiverged", "The replay no longer follows its record and stopped at move {0}."), move.ToString(Texts.Culture)));
        }
        else if (replay.isDone)
        {
            Stop();
            Debug.Log("Replay of round " + Id + " finished with " + (GamePlayUI.Instance.scoreManager?.GetScore() ?? 0).ToString(CultureInfo.InvariantCulture) + " points");
        }
    }

    private string Id => roundId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tells the player a round cannot be played again, and why when the reason is theirs to know.</summary>
    internal static void ShowUnavailable(RoundRecord? record) =>
        UIController.Instance.ShowMessage(Texts.Get("txtReplayTitle", "Replay"), record?.startState is not null
            ? Texts.Get("txtReplayContinued", "This round went on from a saved round, so it cannot be replayed.")
            : Texts.Get("txtReplayUnavailable", "This round cannot be replayed."));

    private void Stop()
    {
        Time.timeScale = 1f;
        replay = null;
        Destroy(this);
    }
}

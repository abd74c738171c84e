using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Records;

/// <summary>
/// In a world made for watching a kept round: once the round has been on screen, the player's way home
/// (the pause screen's Home, the game over's) ends the watch and hands them back to their own game.
/// </summary>
public sealed class WatchEnd : MonoBehaviour
{
    private bool roundShown;
    private bool ended;

    protected override void Update()
    {
        // The screen on top, not what is still drawn: the home screen closes while the round opens.
        var ui = UIController.Instance;
        if (ui.IsGamePlay())
        {
            roundShown = true;
        }
        else if (!ended && roundShown && ui.Peek() == UIController.HomeScreenName)
        {
            ended = true;
            GameServices.Of(gameObject.world).watchEnded?.Invoke();
        }
    }
}

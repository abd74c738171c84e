using Hexfill.Engine;
using Hexfill.Game.Board;

namespace Hexfill.Game.App;

/// <summary>Starts a round of the chosen mode right after the interface has started (no home, no tutorial), then removes itself.</summary>
public sealed class StartModeLauncher : MonoBehaviour
{
    public GameMode mode = GameMode.Classic;

    protected override void Start()
    {
        GamePlayScreen.StartRound(mode);
        Destroy(this);
    }
}

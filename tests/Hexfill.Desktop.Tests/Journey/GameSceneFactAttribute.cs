using System.Reflection;
using Hexfill.Desktop.TestCard;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Journey;

/// <summary>
/// A real-window test of the game itself: skipped, with the reason, where there is no display or while the
/// program still starts on the renderer's test card instead of the game's scene.
/// </summary>
public sealed class GameSceneFactAttribute : FactAttribute
{
    public GameSceneFactAttribute()
    {
        if (GameProcess.MissingDisplay is { } reason)
        {
            Skip = reason;
        }
        else if (StartsOnTestCard())
        {
            Skip = "the program still starts on the test card, not on the game's scene";
        }
    }

    private static bool StartsOnTestCard() =>
        typeof(Program).GetField("GameScene", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is Action<World> scene
        && scene.Method.DeclaringType == typeof(TestCardBuilder);
}

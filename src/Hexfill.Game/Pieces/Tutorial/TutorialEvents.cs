using Hexfill.Game.App;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>The listeners of the tutorial's class-wide event, one set per world.</summary>
internal sealed class TutorialEvents
{
    public Action? shapePlaced;

    public static TutorialEvents Current => PerWorld<TutorialEvents>.Current;
}

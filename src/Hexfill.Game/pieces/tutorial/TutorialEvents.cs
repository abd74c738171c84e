using System.Runtime.CompilerServices;
using Hexfill.Engine;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>The listeners of the tutorial's class-wide event, one set per world.</summary>
internal sealed class TutorialEvents
{
    private static readonly ConditionalWeakTable<World, TutorialEvents> PerWorld = [];

    public Action? shapePlaced;

    public static TutorialEvents Current =>
        PerWorld.GetValue(World.Current ?? throw new InvalidOperationException("No world."), static _ => new TutorialEvents());
}

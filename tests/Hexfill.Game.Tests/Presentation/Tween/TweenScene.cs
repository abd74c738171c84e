using Hexfill.Engine;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Tween;

/// <summary>
/// A headless scene for tween tests. Frames of a quarter second keep the arithmetic exact, so tests
/// can state values and frame numbers precisely.
/// </summary>
internal sealed class TweenScene
{
    public const float Dt = 0.25f;

    public readonly GameHarness harness = new();

    public World world => harness.world;

    public GameObject Object(string name = "Tweened") => new(name, world);

    /// <summary>One whole frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt = Dt)
    {
        world.MakeCurrent();
        world.Step(dt);
    }

    public void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs a frame with <paramref name="inside"/> called during it, as game code would be.</summary>
    public void FrameWith(Action inside, float dt = Dt)
    {
        world.MakeCurrent();
        world.BeginFrame(dt);
        inside();
        world.EndFrame();
    }
}

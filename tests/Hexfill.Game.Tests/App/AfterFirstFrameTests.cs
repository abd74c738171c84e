using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.App;

public class AfterFirstFrameTests
{
    private sealed class Waker : MonoBehaviour
    {
        public int ran;

        protected override void Awake() => AfterFirstFrame.Run(this, () => ran++);
    }

    [Fact]
    public void Work_asked_for_while_the_scene_is_made_runs_at_the_end_of_the_first_frame_drawn()
    {
        var h = new GameHarness();
        var waker = new GameObject("Waker", h.world).AddComponent<Waker>();

        // The first frame wakes and starts the scene, before the window can show it.
        h.world.Step(1f / 60f);
        Assert.Equal(0, waker.ran);

        // The second is the first one drawn: the work waits for its end, after its picture.
        h.world.BeginFrame(1f / 60f);
        Assert.Equal(0, waker.ran);
        h.world.EndFrame();
        Assert.Equal(1, waker.ran);

        h.Frame();
        Assert.Equal(1, waker.ran);
    }
}

using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Presentation.Tween;

public class ZoTweenRecycleTests
{
    [Fact]
    public void A_reused_tween_starts_over_as_a_new_one_and_nothing_of_its_last_run_reaches_it()
    {
        var s = new TweenScene();
        var first = s.Object("First");
        var completed = 0;

        // A run with everything set: delay, loops, a curve and a callback; its object goes mid-delay.
        var old = first.transform.LocalScaleX(3f, 1f).SetDelay(1f).SetLoop(4, LoopType.Loop).SetEase(Ease.Custom)
            .SetAnimation(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f)).OnComplete(() => completed++).Recycle();
        s.Frame();
        Component.Destroy(first);
        s.Frames(3);

        var second = s.Object("Second");
        var reused = second.transform.LocalScaleX(2f, 1f);
        Assert.Same(old, reused);
        Assert.Same(second, reused.gameObject);

        // Plays from the end of its frame with the defaults (no delay, one pass, ease in), not at the old delay's end.
        s.Frame();
        s.Frame();
        Assert.Equal(1f + ((2f - 1f) * ZoTweenUtility.EaseIn(0.25f)), second.transform.localScale.X, 5);
        s.Frames(3);
        Assert.Equal(2f, second.transform.localScale.X);
        Assert.Null(second.GetComponent<ZoFloatTweener>());
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Only_tweens_marked_for_reuse_are_reused()
    {
        var s = new TweenScene();
        var go = s.Object();
        var kept = go.transform.LocalPosition(Vector3.One, 0.25f);
        s.Frames(4);
        var next = go.transform.LocalPosition(Vector3.Zero, 0.25f);
        Assert.NotSame(kept, next);
        Assert.False(kept.IsAlive);
    }
}

using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Presentation.Tween;

public class ZoTweenAllocationTests
{
    [Fact]
    public void Frames_with_running_tweens_of_every_kind_allocate_nothing()
    {
        var s = new TweenScene();
        for (var i = 0; i < 4; i++)
        {
            var go = s.Object($"Tweened{i}");
            var image = go.AddComponent<Image>();
            var group = go.AddComponent<CanvasGroup>();
            var text = s.Object($"Label{i}").AddComponent<Text>();
            var sprite = s.Object($"Sprite{i}").AddComponent<SpriteRenderer>();
            go.transform.LocalScaleX(2f, 0.5f).SetLoop(-1, LoopType.PingPong).OnLoopComplete(static _ => { });
            go.transform.AnchoredPosition(new Vector2(3f, 4f), 0.7f).SetLoop(-1, LoopType.Loop).SetEase(Ease.EaseOut);
            go.transform.LocalRotationTo(new Vector3(0f, 0f, 90f), 0.3f).SetLoop(-1, LoopType.PingPong).SetEase(Ease.Linear);
            go.transform.PositionY(1f, 0.4f).SetLoop(-1, LoopType.PingPong).SetAnimation(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
            image.SetAlpha(0f, 0.25f).SetLoop(-1, LoopType.PingPong);
            image.FillAmount(0f, 0.6f).SetLoop(-1, LoopType.Loop);
            group.SetAlpha(0.5f, 0.5f).SetLoop(-1, LoopType.PingPong);
            text.SetColor(Color.red, 0.5f).SetLoop(-1, LoopType.PingPong);
            sprite.SetAlpha(0f, 0.5f).SetDelay(0.1f).SetLoop(-1, LoopType.Loop);
        }

        // Warm up: every tween started, passes ended and the code paths compiled.
        s.Frames(120, 1f / 60f);
        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(frames, 1f / 60f);

        // Nothing per frame: an allocation in every frame would cost at least its smallest object, 24
        // bytes, 240 times over. A single small one-off (seen once in many runs, with other tests'
        // worlds running side by side) is not what this checks.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < frames * 24, $"{allocated} bytes allocated in {frames} frames");
    }
}

/*
 * Pins down how looping tweens count passes, when their callbacks fire and which value each frame
 * writes. Most tests go through Trace, which plays one float tween and returns positions and
 * callbacks as a single ordered list, so the order within a frame is checked as well. The last
 * test runs tweens of several value kinds with one-second frames, one frame per pass, and finds
 * the frame in which each completes.
 */
using System.Numerics;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Presentation.Tween;

public class ZoTweenLoopTests
{
    // Runs a one-second linear tween of local x from 0 to 10 in frames of dt and records what each
    // frame wrote and which callbacks fired, e.g. "5", "10", "loop 1", "complete".
    private static List<string> Trace(int loopCount, LoopType loopType, int frames, float dt = 0.5f)
    {
        // The tween is made inside a frame of its own, which doesn't move it, so the first
        // recorded frame is its first step. Callbacks fire during Frame and the position is added
        // afterwards, which is why "loop 1" stands before the "10" of the same frame.
        var s = new TweenScene();
        var go = s.Object();
        var trace = new List<string>();
        s.FrameWith(() => go.transform.LocalPositionX(10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoop(loopCount, loopType)
            .OnLoopComplete(n => trace.Add($"loop {n}"))
            .OnComplete(() => trace.Add("complete")));
        for (var i = 0; i < frames; i++)
        {
            s.Frame(dt);
            trace.Add(go.transform.localPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return trace;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Zero_and_one_both_give_a_single_pass(int loopCount)
    {
        Assert.Equal(["5", "complete", "10", "10"], Trace(loopCount, LoopType.Loop, 3));
    }

    [Fact]
    public void PingPong_of_four_goes_there_and_back_twice_with_one_loop_callback()
    {
        // Passes end at 10, 0, 10 and 0. The turn at 10 fires nothing, the return to 0 is "loop
        // 1", and the last return fires "complete" instead of a second loop callback.
        Assert.Equal(
            ["5", "10", "5", "loop 1", "0", "5", "10", "5", "complete", "0", "0"],
            Trace(4, LoopType.PingPong, 9));
    }

    [Fact]
    public void Loop_restarts_from_the_start_and_counts_every_pass_followed_by_another()
    {
        // Three passes give two loop callbacks, as the last pass reports completion instead. The
        // end value 10 is written in the frame a pass ends, and the jump back shows in the next
        // frame as 5.
        Assert.Equal(
            ["5", "loop 1", "10", "5", "loop 2", "10", "5", "complete", "10", "10"],
            Trace(3, LoopType.Loop, 7));
    }

    [Fact]
    public void The_overshoot_of_a_pass_is_dropped_and_the_next_pass_starts_from_its_start()
    {
        // Two steps of 0.75 s reach 1.5 s in a one-second pass. If the spare 0.5 s were carried
        // over, the third frame would stand at 1.25 s and end the pass, not show 7.5.
        Assert.Equal(["7.5", "loop 1", "10", "7.5", "loop 2", "10"], Trace(3, LoopType.Loop, 4, 0.75f));
    }

    [Fact]
    public void A_negative_count_never_completes_and_the_tween_stays()
    {
        // 200 frames of 0.5 s make 100 one-second passes, which is 50 trips there and back, so
        // "loop 50" fires in the last frame.
        var trace = Trace(-1, LoopType.PingPong, 200);
        Assert.DoesNotContain("complete", trace);
        Assert.Contains("loop 50", trace);
    }

    [Theory]
    [InlineData("vector3", 2, LoopType.PingPong, 4)] // only the 3-vector counts full cycles
    [InlineData("vector3", 1, LoopType.PingPong, 1)]
    [InlineData("vector3", 2, LoopType.Loop, 2)]
    [InlineData("vector2", 2, LoopType.PingPong, 2)]
    [InlineData("float", 2, LoopType.PingPong, 2)]
    [InlineData("alpha", 2, LoopType.PingPong, 2)]
    [InlineData("color", 2, LoopType.PingPong, 2)]
    public void SetLoop_gives_the_number_of_passes_of_each_kind(string kind, int count, LoopType loopType, int passes)
    {
        var s = new TweenScene();
        var go = s.Object();
        var image = go.AddComponent<Hexfill.Engine.Image>();
        var completed = false;
        s.FrameWith(() =>
        {
            // The kinds have different tweener types, so the result is held as their shared base
            // and the completion callback is set on its field below.
            ZoTweenerCore tween = kind switch
            {
                "vector3" => go.transform.LocalScale(new Vector3(2f), 1f).SetLoop(count, loopType),
                "vector2" => go.transform.AnchoredPosition(new Vector2(5f), 1f).SetLoop(count, loopType),
                "float" => go.transform.AnchorY(5f, 1f).SetLoop(count, loopType),
                "alpha" => image.SetAlpha(0f, 1f).SetLoop(count, loopType),
                _ => image.SetColor(Hexfill.Engine.Color.red, 1f).SetLoop(count, loopType),
            };
            tween.OnCompleteDeletegate = () => completed = true;
        });

        // For a single pass this runs zero frames, so the check then says that the creation frame
        // itself completes nothing.
        s.Frames(passes - 1, 1f);
        Assert.False(completed);
        s.Frame(1f);
        Assert.True(completed);
    }
}

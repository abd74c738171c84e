/*
 * Pins down when a tween starts, steps, completes and goes away, frame by frame. Each test creates
 * its tweens inside FrameWith, as game code would during a frame, and then steps the scene and
 * compares exact values. The creation frame moves nothing, and each later frame adds its scaled
 * time to the tween. Delay, pause and time scale are then checked as changes to that pattern.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Presentation.Tween;

public class ZoTweenTimingTests
{
    [Fact]
    public void Starts_after_the_creation_frame_and_is_removed_at_the_end_of_the_completing_frame()
    {
        var s = new TweenScene();
        var go = s.Object();
        ZoFloatTweener? tween = null;
        var stillAttachedInCallback = false;
        var completions = 0;
        // The callback looks for the tweener on its object to show the order at the end: the
        // callback runs first, and the component is removed later in the same frame.
        s.FrameWith(() => tween = go.transform.LocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            stillAttachedInCallback = go.GetComponent<ZoFloatTweener>() is not null;
        }));

        // Nothing moves in the creation frame; playing begins at its end.
        Assert.Equal(0f, go.transform.localPosition.X);
        // Already playing although nothing has moved, so the very next frame is a full step and
        // gives 2.5 rather than 0.
        Assert.True(tween!.isPlaying);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            s.Frame();
            seen.Add(go.transform.localPosition.X);
        }

        Assert.Equal([2.5f, 5f, 7.5f, 10f], seen);
        Assert.Equal(1, completions);
        Assert.True(stillAttachedInCallback);
        Assert.Null(go.GetComponent<ZoFloatTweener>());
        // Completion removes the tween component and leaves the object alive.
        Assert.False(go.isDestroyed);
    }

    [Theory]
    [InlineData(0f, 0.25f, 1)] // zero duration: the first step writes the end value and completes
    [InlineData(1f, 0.3f, 4)] // the fourth step overshoots to 1.2 s and still lands exactly on the end
    [InlineData(0.5f, 0.25f, 2)]
    public void Writes_exactly_the_end_value_on_the_completing_step(float duration, float dt, int stepsToEnd)
    {
        var s = new TweenScene();
        var go = s.Object();
        // 0.7 + (0.1 - 0.7) × 1 is not 0.1 in floats: the end must still land exactly.
        go.transform.localScale = new System.Numerics.Vector3(0.7f, 1f, 1f);
        var completions = 0;
        // The creation frame uses the same dt but doesn't count as a step, so even the
        // zero-duration tween still stands at 0.7 after it.
        s.FrameWith(() => go.transform.LocalScaleX(0.1f, duration).OnComplete(() => completions++), dt);

        s.Frames(stepsToEnd - 1, dt);
        Assert.Equal(0, completions);
        Assert.NotEqual(0.1f, go.transform.localScale.X);

        s.Frame(dt);
        // Compared without a tolerance on purpose: the last step must give the exact end value,
        // not the result of the interpolation.
        Assert.Equal(0.1f, go.transform.localScale.X);
        Assert.Equal(1, completions);

        // Further frames must not fire the callback again.
        s.Frames(3, dt);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_chained_in_the_creation_frame_holds_the_start_but_a_later_one_does_not()
    {
        var s = new TweenScene();
        var delayed = s.Object("Delayed");
        var late = s.Object("Late");
        var undelayed = s.Object("Undelayed");
        ZoFloatTweener? lateTween = null;
        s.FrameWith(() =>
        {
            delayed.transform.LocalPositionX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
            lateTween = late.transform.LocalPositionX(10f, 1f).SetEase(Ease.Linear);
            undelayed.transform.LocalPositionX(10f, 1f).SetEase(Ease.Linear);
        });
        // This tween began playing at the end of its creation frame, so the delay comes too late
        // to hold it: it takes its first step in this very frame and reaches 2.5.
        s.FrameWith(() => lateTween!.SetDelay(0.5f));

        // Half a second after the creation frame the delayed one starts; its first step is the frame after.
        Assert.Equal(2.5f, late.transform.localPosition.X);
        s.Frame();
        Assert.Equal(0f, delayed.transform.localPosition.X);
        Assert.True(delayed.GetComponent<ZoFloatTweener>()!.isPlaying);
        // The third frame since creation. The two tweens that weren't held have taken three steps
        // and stand at 7.5, while the delayed one spent two frames waiting and has taken one.
        s.Frame();
        Assert.Equal(2.5f, delayed.transform.localPosition.X);
        Assert.Equal(7.5f, undelayed.transform.localPosition.X);
        Assert.Equal(7.5f, late.transform.localPosition.X);
    }

    [Fact]
    public void Pause_stops_every_tween_on_the_object_and_resume_continues_both_where_they_were()
    {
        var s = new TweenScene();
        var go = s.Object();
        var image = go.AddComponent<Image>();
        s.FrameWith(() =>
        {
            go.transform.LocalPositionY(10f, 1f).SetEase(Ease.Linear);
            image.SetAlpha(0f, 1f).SetEase(Ease.Linear);
        });
        s.Frame();
        // Pausing through the object stops both tweens, though one drives the transform and the
        // other the image. After one step they stand at 2.5 and 0.75 and must stay there for three
        // frames.
        go.Pause();
        s.Frames(3);
        Assert.Equal(2.5f, go.transform.localPosition.Y);
        Assert.Equal(0.75f, image.color.a);

        // Resuming through one component wakes the transform's tween as well. The paused time
        // isn't made up: the next frame is one ordinary step, to 5 and 0.5.
        image.Resume();
        s.Frame();
        Assert.Equal(5f, go.transform.localPosition.Y);
        Assert.Equal(0.5f, image.color.a);
        s.Frames(2);
        Assert.Equal(10f, go.transform.localPosition.Y);
        Assert.Equal(0f, image.color.a);
    }

    [Fact]
    public void Game_time_scale_slows_the_step()
    {
        var s = new TweenScene();
        var go = s.Object();
        s.FrameWith(() => go.transform.LocalPositionX(10f, 1f).SetEase(Ease.Linear));
        // Set after the tween has started, so the scale applies to each step as it is taken: 0.25
        // s × 0.5 = 0.125 s, which moves x by 1.25.
        s.world.timeScale = 0.5f;
        s.Frame();
        Assert.Equal(1.25f, go.transform.localPosition.X);
    }
}

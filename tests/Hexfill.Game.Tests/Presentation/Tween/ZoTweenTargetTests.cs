/*
 * Checks what each tween writes and to which property. A table of short forms is run through one
 * theory that compares the start, the end and the untouched axes; the other tests cover combined
 * axes, overshooting curves, easing values, alpha, inactive objects and refused values. Tweens are
 * mostly created inside FrameWith, so the frames stepped afterwards are whole quarter-second
 * steps: four of them finish a one-second tween and two reach its middle.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Tests.Presentation.Tween;

public class ZoTweenTargetTests
{
    /// <summary>
    /// Each row holds a name, the call that starts the tween, the property to read and its value at
    /// the end. Axes a form doesn't drive must keep their start values from (1, 2, 3). The Position
    /// forms take world coordinates: under a parent at x = 10, a world x of 7 is a local x of -3,
    /// as the "Position" row expects.
    /// </summary>
    public static TheoryData<string, Func<RectTransform, ZoTweenerCore>, Func<RectTransform, Vector3>, Vector3> ShortForms => new()
    {
        { "AnchorX", t => t.AnchorX(7f, 1f), t => t.anchoredPosition3D, new(7f, 2f, 3f) },
        { "AnchorY", t => t.AnchorY(7f, 1f), t => t.anchoredPosition3D, new(1f, 7f, 3f) },
        { "AnchorZ", t => t.AnchorZ(7f, 1f), t => t.anchoredPosition3D, new(1f, 2f, 7f) },
        { "AnchoredPosition", t => t.AnchoredPosition(new Vector2(7f, 8f), 1f), t => t.anchoredPosition3D, new(7f, 8f, 3f) },
        { "AnchoredPosition3D", t => t.AnchoredPosition3D(new Vector3(7f, 8f, 9f), 1f), t => t.anchoredPosition3D, new(7f, 8f, 9f) },
        { "PositionX", t => t.PositionX(7f, 1f), t => t.position, new(7f, 2f, 3f) },
        { "PositionY", t => t.PositionY(7f, 1f), t => t.localPosition, new(1f, 7f, 3f) },
        { "Position", t => t.Position(new Vector3(7f, 8f, 9f), 1f), t => t.localPosition, new(-3f, 8f, 9f) },
        { "LocalPositionZ", t => t.LocalPositionZ(7f, 1f), t => t.localPosition, new(1f, 2f, 7f) },
        { "LocalPosition", t => t.LocalPosition(new Vector3(7f, 8f, 9f), 1f), t => t.localPosition, new(7f, 8f, 9f) },
        { "LocalRotationToZ", t => t.LocalRotationToZ(90f, 1f), t => t.localEulerAngles, new(0f, 0f, 90f) },
        { "LocalRotationTo", t => t.LocalRotationTo(new Vector3(10f, 20f, 30f), 1f), t => t.localEulerAngles, new(10f, 20f, 30f) },
        { "LocalScaleX", t => t.LocalScaleX(2f, 1f), t => t.localScale, new(2f, 1f, 1f) },
        { "LocalScaleY", t => t.LocalScaleY(2f, 1f), t => t.localScale, new(1f, 2f, 1f) },
        { "LocalScale", t => t.LocalScale(new Vector3(2f, 3f, 4f), 1f), t => t.localScale, new(2f, 3f, 4f) },
    };

    // The object sits at local (1, 2, 3) under a parent placed at (10, 0, 0) in the world.
    [Theory]
    [MemberData(nameof(ShortForms))]
    public void Each_short_form_drives_its_own_property_from_the_current_value(string name, Func<RectTransform, ZoTweenerCore> start, Func<RectTransform, Vector3> read, Vector3 expected)
    {
        var s = new TweenScene();
        var parent = s.Object("Parent");
        parent.transform.localPosition = new Vector3(10f, 0f, 0f);
        var go = new GameObject(name, s.world, parent.transform);
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        // Read before the tween exists, so it is the true starting value to measure the first step
        // against.
        var before = read(go.transform);
        ZoTweenerCore? tween = null;
        s.FrameWith(() => tween = start(go.transform));

        // The short form starts from where the property is now: the first step of an ease-in is tiny.
        s.Frame();
        // A tween that began from zero would fail here. LocalScaleX goes from 1 to 2, so the first
        // step may move it less than 0.1, while a start at 0 would put it almost 1 away.
        Assert.True(Vector3.Distance(before, read(go.transform)) < Vector3.Distance(before, expected) / 10f);
        s.Frames(3);
        Assert.Equal(expected, read(go.transform));
        // The tween has completed by now, yet its fields can still be read through the kept
        // reference, and its elapsed time equals the duration.
        Assert.Equal(tween!.duration, tween.elapsedTime);
    }

    [Fact]
    public void Tweens_on_two_axes_of_one_property_combine()
    {
        var s = new TweenScene();
        var go = s.Object();
        s.FrameWith(() =>
        {
            // The y tween ends after two frames while the x tween runs for four. Each must write
            // its own axis alone, or the later x steps would undo the finished y value of 3.
            go.transform.LocalScaleX(2f, 1f);
            go.transform.LocalScaleY(3f, 0.5f);
        });
        s.Frames(4);
        Assert.Equal(new Vector3(2f, 3f, 1f), go.transform.localScale);
    }

    [Fact]
    public void An_overshooting_curve_moves_a_position_past_its_end_but_a_colour_stops_at_its_end()
    {
        var s = new TweenScene();
        var go = s.Object();
        var image = go.AddComponent<Image>();
        image.color = Color.black;
        // The curve peaks at 1.5 halfway through. After two frames the position is 0 + 10 × 1.5 =
        // 15, while the colour going from black to white is held at white.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        s.FrameWith(() =>
        {
            go.transform.LocalPositionX(10f, 1f).SetAnimation(overshoot);
            image.SetColor(Color.white, 1f).SetAnimation(overshoot);
        });
        s.Frames(2);
        Assert.Equal(15f, go.transform.localPosition.X, 4);
        Assert.Equal(Color.white, image.color);
    }

    /// <summary>
    /// Expected values are the eased progress: at half time EaseIn gives 0.5³ = 0.125 and EaseOut
    /// gives 1 - 0.5³ = 0.875. The value 9 is expected to behave as linear.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.125f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.875f)]
    [InlineData(Ease.EaseOut, 3f, 1f)] // time past the duration counts as the end
    [InlineData((Ease)9, 0.4f, 0.4f)]
    public void GetLerpT_eases_the_progress(Ease ease, float seconds, float expected)
    {
        var s = new TweenScene();
        // No tween parameters are set, so the rows rely on a fresh tweener lasting one second: 0.3
        // s gives a progress of 0.3.
        var tween = s.Object().AddComponent<ZoFloatTweener>().SetEase(ease);
        Assert.Equal(expected, tween.GetLerpT(seconds), 5);
    }

    [Fact]
    public void Alpha_tweens_keep_the_colour_and_replace_only_the_alpha()
    {
        var s = new TweenScene();
        var go = s.Object();
        var sprite = go.AddComponent<SpriteRenderer>();
        // The three colour channels differ, so a tween that overwrote or mixed them would be
        // noticed. One alpha falls from 1 to 0 and the other rises from 0 to 1, and both stand at
        // 0.5 halfway.
        sprite.color = new Color(1f, 0.5f, 0.25f, 1f);
        var text = s.Object("Label").AddComponent<Text>();
        text.color = new Color(0f, 1f, 0f, 0f);
        s.FrameWith(() =>
        {
            sprite.SetAlpha(0f, 1f).SetEase(Ease.Linear);
            text.SetAlpha(1f, 1f).SetEase(Ease.Linear);
        });
        s.Frames(2);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), sprite.color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), text.color);
    }

    [Fact]
    public void Group_and_fill_tweens_made_on_an_inactive_object_stay_idle_for_good()
    {
        var s = new TweenScene();
        var hidden = s.Object("Hidden");
        var hiddenGroup = hidden.AddComponent<CanvasGroup>();
        var hiddenImage = hidden.AddComponent<Image>();
        hiddenImage.fillAmount = 0f;
        hidden.SetActive(false);
        var shown = s.Object("Shown");
        var shownGroup = shown.AddComponent<CanvasGroup>();
        var shownImage = shown.AddComponent<Image>();
        shownImage.fillAmount = 0f;
        s.FrameWith(() =>
        {
            hiddenGroup.SetAlpha(0f, 0.5f);
            hiddenImage.FillAmount(1f, 0.5f);
            shownGroup.SetAlpha(0f, 0.5f);
            shownImage.FillAmount(1f, 0.5f);
        });
        // Activated only after the creation frame. Being shown later doesn't start these tweens,
        // although the four frames that follow are twice what they would need.
        hidden.SetActive(true);
        s.Frames(4);

        Assert.Equal((1f, 0f), (hiddenGroup.alpha, hiddenImage.fillAmount));
        // The tweeners are still attached because a tween is removed on completion, and these
        // never began. The shown object's group tweener is gone by the same point.
        Assert.NotNull(hidden.GetComponent<ZoCanvasGroupAlpha>());
        Assert.NotNull(hidden.GetComponent<ZoImageFillAmount>());
        Assert.Equal((0f, 1f), (shownGroup.alpha, shownImage.fillAmount));
        Assert.Null(shown.GetComponent<ZoCanvasGroupAlpha>());
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_refused()
    {
        var s = new TweenScene();
        var tween = s.Object().AddComponent<ZoFloatTweener>();
        // A float tweener given Vector3 end points throws in the call itself, before any frame is
        // stepped.
        Assert.Throws<InvalidOperationException>(() => tween.SetTweenParams(AnimationType.LocalScale, Vector3.One, Vector3.Zero, 1f));
    }
}

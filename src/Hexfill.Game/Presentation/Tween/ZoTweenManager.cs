/*
 * Builds and starts tweens through three private Create overloads, one for placement, one for
 * float properties and one for colours. Each follows the same order: attach a tweener to the
 * target's object, store its type, end values and duration, then queue Play. Attaching prefers a
 * finished tween of the same kind from the world's ZoTweenPool, reset to its defaults, over a new
 * one. Nothing here stops a tween already driving the same property, so callers that replace one
 * must stop it themselves.
 */
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// The factories: each adds a new tweener to the target's object, sets it up and starts it at the end
/// of the frame. Generic ones take (target, from, to, duration); the self-contained ones take
/// (target, end value, time) and read the start value from the target.
/// </summary>
public static class ZoTweenManager
{
    /// <summary>
    /// The type argument fixes how many components a value has, and the AnimationType picks the
    /// property that SetValue writes. The two must agree: a vector given to a float tweener, or a
    /// float where a vector is written, throws InvalidOperationException.
    /// </summary>
    public static ZoFloatTweener AnchorX(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.AnchorX, fromValue, toValue, duration);

    public static ZoFloatTweener AnchorY(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.AnchorY, fromValue, toValue, duration);

    public static ZoFloatTweener AnchorZ(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.AnchorZ, fromValue, toValue, duration);

    /// <summary>
    /// The Vector2 arguments convert implicitly to ZoTweenValue with dimension 2, the only one
    /// ZoTweenValue.AsVector2 accepts.
    /// </summary>
    public static ZoVector2Tweener AnchoredPosition(RectTransform target, Vector2 fromValue, Vector2 toValue, float duration) =>
        Create<ZoVector2Tweener>(target, AnimationType.AnchoredPosition, fromValue, toValue, duration);

    public static ZoVector3Tweener AnchoredPosition3D(RectTransform target, Vector3 fromValue, Vector3 toValue, float duration) =>
        Create<ZoVector3Tweener>(target, AnimationType.AnchoredPosition3D, fromValue, toValue, duration);

    /// <summary>
    /// SetValue finds the axis by subtracting PositionX from the type, giving 0, 1 or 2. The X, Y
    /// and Z members of the enum must therefore stay consecutive and in that order, as must those
    /// for local position, rotation and scale.
    /// </summary>
    public static ZoFloatTweener PositionX(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.PositionX, fromValue, toValue, duration);

    public static ZoFloatTweener PositionY(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.PositionY, fromValue, toValue, duration);

    public static ZoFloatTweener PositionZ(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.PositionZ, fromValue, toValue, duration);

    /// <summary>
    /// Replaces all three world axes at every step, unlike the single-axis forms, which read the
    /// position again and keep the other two.
    /// </summary>
    public static ZoVector3Tweener Position(RectTransform target, Vector3 fromValue, Vector3 toValue, float duration) =>
        Create<ZoVector3Tweener>(target, AnimationType.Position, fromValue, toValue, duration);

    public static ZoFloatTweener LocalPositionX(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalPositionX, fromValue, toValue, duration);

    public static ZoFloatTweener LocalPositionY(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalPositionY, fromValue, toValue, duration);

    public static ZoFloatTweener LocalPositionZ(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalPositionZ, fromValue, toValue, duration);

    public static ZoVector3Tweener LocalPosition(RectTransform target, Vector3 fromValue, Vector3 toValue, float duration) =>
        Create<ZoVector3Tweener>(target, AnimationType.LocalPosition, fromValue, toValue, duration);

    /// <summary>
    /// Start and end are plain degrees and are not wrapped, so 0 to 360 makes a full turn instead
    /// of standing still.
    /// </summary>
    public static ZoFloatTweener LocalRotationToX(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalRotationToX, fromValue, toValue, duration);

    public static ZoFloatTweener LocalRotationToY(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalRotationToY, fromValue, toValue, duration);

    public static ZoFloatTweener LocalRotationToZ(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalRotationToZ, fromValue, toValue, duration);

    public static ZoVector3Tweener LocalRotationTo(RectTransform target, Vector3 fromValue, Vector3 toValue, float duration) =>
        Create<ZoVector3Tweener>(target, AnimationType.LocalRotationTo, fromValue, toValue, duration);

    /// <summary>
    /// Changes one axis only, so a LocalScaleY tween can run beside it with its own duration.
    /// </summary>
    public static ZoFloatTweener LocalScaleX(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalScaleX, fromValue, toValue, duration);

    public static ZoFloatTweener LocalScaleY(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalScaleY, fromValue, toValue, duration);

    public static ZoFloatTweener LocalScaleZ(RectTransform target, float fromValue, float toValue, float duration) =>
        Create<ZoFloatTweener>(target, AnimationType.LocalScaleZ, fromValue, toValue, duration);

    public static ZoVector3Tweener LocalScale(RectTransform target, Vector3 fromValue, Vector3 toValue, float duration) =>
        Create<ZoVector3Tweener>(target, AnimationType.LocalScale, fromValue, toValue, duration);

    /// <summary>
    /// The tweener goes on the renderer's own object because it finds the SpriteRenderer there with
    /// GetComponent.
    /// </summary>
    public static ZoSpriteAlpha SetAlpha(SpriteRenderer target, float endValue, float time) =>
        Create<ZoSpriteAlpha>(target.gameObject, target.color.a, endValue, time);

    public static ZoImageAlpha SetAlpha(Image target, float endValue, float time) =>
        Create<ZoImageAlpha>(target.gameObject, target.color.a, endValue, time);

    public static ZoTextAlpha SetAlpha(Text target, float endValue, float time) =>
        Create<ZoTextAlpha>(target.gameObject, target.color.a, endValue, time);

    /// <summary>On an inactive object the tween stays idle for good (and is never removed).</summary>
    public static ZoCanvasGroupAlpha SetAlpha(CanvasGroup target, float endValue, float time) =>
        Create<ZoCanvasGroupAlpha>(target.gameObject, target.alpha, endValue, time, onlyIfActive: true);

    /// <summary>
    /// Each step assigns the whole colour, alpha included, so an alpha fade running on the same
    /// sprite competes with it.
    /// </summary>
    public static ZoSpriteColor SetColor(SpriteRenderer target, Color endValue, float time) =>
        Create<ZoSpriteColor>(target.gameObject, target.color, endValue, time);

    public static ZoImageColor SetColor(Image target, Color endValue, float time) =>
        Create<ZoImageColor>(target.gameObject, target.color, endValue, time);

    public static ZoTextColor SetColor(Text target, Color endValue, float time) =>
        Create<ZoTextColor>(target.gameObject, target.color, endValue, time);

    /// <summary>On an inactive object the tween stays idle for good (and is never removed).</summary>
    public static ZoImageFillAmount FillAmount(Image target, float endValue, float time) =>
        Create<ZoImageFillAmount>(target.gameObject, target.fillAmount, endValue, time, onlyIfActive: true);

    private static T Create<T>(RectTransform target, AnimationType type, ZoTweenValue fromValue, ZoTweenValue toValue, float duration)
        where T : ZoTweenBehaviour, new()
    {
        // Attaching comes first because SetTweenParams reads the tweener's own transform, which
        // becomes the target it drives.
        var tween = Attach<T>(target.gameObject);
        // A duration of 0 is allowed: GetLerpT then returns the progress of a finished pass, so
        // the first step writes the end value and completes the pass.
        tween.SetTweenParams(type, fromValue, toValue, duration);
        // Play only queues the start for the end of the frame, so the caller can still set delay,
        // ease and loops on the returned tween.
        tween.Play();
        return tween;
    }

    /// <summary>
    /// Serves alpha and fill tweens. The property is fixed by the tweener's kind, so they all pass
    /// the same AnimationType.
    /// </summary>
    private static T Create<T>(GameObject target, float fromValue, float toValue, float time, bool onlyIfActive = false)
        where T : ZoFloatPropertyTweener, new()
    {
        var tween = Attach<T>(target);
        tween.SetTweenParams(AnimationType.Color, fromValue, toValue, time);
        // The active flag is checked once, here. Activating the object later does not start the
        // tween, but calling Play on the returned tweener does.
        if (!onlyIfActive || target.activeSelf)
        {
            tween.Play();
        }

        return tween;
    }

    /// <summary>
    /// Overload resolution picks this version by its Color arguments. It has no active check, so
    /// Play is queued even for an inactive object.
    /// </summary>
    private static T Create<T>(GameObject target, Color fromValue, Color toValue, float time)
        where T : ZoColorPropertyTweener, new()
    {
        var tween = Attach<T>(target);
        tween.SetTweenParams(AnimationType.Color, fromValue, toValue, time);
        tween.Play();
        // A tween later marked with Recycle may drive another target after it ends, so such a
        // reference must not be kept.
        return tween;
    }

    // A finished tween of the same kind from the pool when there is one, else a new one.
    private static T Attach<T>(GameObject target)
        where T : ZoTweenerCore, new() =>
        ZoTweenPool.Take<T>(target.world) is { } pooled ? target.AddComponent(pooled) : target.AddComponent<T>();
}

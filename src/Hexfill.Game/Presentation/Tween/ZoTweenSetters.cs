using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// The chained setters of every tweener. Each stores its argument and returns the same tweener with
/// its own type, so a chain can go on with the kind's own members. Chained in the creation frame, they
/// all count: the tween reads them only from the end of that frame on.
/// </summary>
public static class ZoTweenSetters
{
    public static T SetDelay<T>(this T tween, float delay)
        where T : ZoTweenerCore
    {
        tween.delay = delay;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : ZoTweenerCore
    {
        tween.easeType = ease;
        return tween;
    }

    /// <summary>Eases every pass by the curve (and switches the easing to <see cref="Ease.Custom"/>).</summary>
    public static T SetAnimation<T>(this T tween, AnimationCurve curve)
        where T : ZoTweenerCore
    {
        tween.animationCurve = curve;
        tween.easeType = Ease.Custom;
        return tween;
    }

    /// <summary>Passes for most tweeners; full there-and-back cycles for a ping-pong of a 3-vector.</summary>
    public static T SetLoop<T>(this T tween, int count, LoopType loopType)
        where T : ZoTweenerCore
    {
        tween.StoreLoop(count, loopType);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback)
        where T : ZoTweenerCore
    {
        tween.OnCompleteDeletegate = callback;
        return tween;
    }

    public static T OnLoopComplete<T>(this T tween, Action<int> callback)
        where T : ZoTweenerCore
    {
        tween.OnLoopCompleteDelegate = callback;
        return tween;
    }

    /// <summary>
    /// Lets the tween be reused once it is removed. Only for a caller that keeps no reference to it (a
    /// completion callback is fine): after its end the same object may drive another target.
    /// </summary>
    public static T Recycle<T>(this T tween)
        where T : ZoTweenerCore
    {
        tween.recycle = true;
        return tween;
    }
}

/*
 * Starts tweens straight from a target and controls those already on its object. The placement
 * forms read the property's present value and pass it to ZoTweenManager as the start; the alpha,
 * colour and fill forms leave that reading to the manager. The returned tweener is only queued to
 * play, so setters can still be chained in the same frame. StopTweens and HasTweens collect the
 * object's tweens into one reused list per thread, while Pause and Resume send a message by name
 * that ZoTweenerCore handles.
 */
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// The short forms the game calls: (end value, time) on the target, starting from the property's
/// current value. Also the pause and resume broadcasts to every tween on an object.
/// </summary>
public static class ZoTweenExtentions
{
    /// <summary>
    /// The start value is read at this call, not when play begins. With x at 10 and a delay set,
    /// the tween still starts from 10 even if something moves the object meanwhile.
    /// </summary>
    public static ZoFloatTweener AnchorX(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.AnchorX(target, target.anchoredPosition.X, endValue, time);

    public static ZoFloatTweener AnchorY(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.AnchorY(target, target.anchoredPosition.Y, endValue, time);

    /// <summary>
    /// Depth exists only in the 3D form of the anchored position, so the start is read from there.
    /// </summary>
    public static ZoFloatTweener AnchorZ(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.AnchorZ(target, target.anchoredPosition3D.Z, endValue, time);

    /// <summary>
    /// Each step writes both axes, so an AnchorX or AnchorY tween running on the same object is
    /// overwritten instead of combined.
    /// </summary>
    public static ZoVector2Tweener AnchoredPosition(this RectTransform target, Vector2 endValue, float time) =>
        ZoTweenManager.AnchoredPosition(target, target.anchoredPosition, endValue, time);

    public static ZoVector3Tweener AnchoredPosition3D(this RectTransform target, Vector3 endValue, float time) =>
        ZoTweenManager.AnchoredPosition3D(target, target.anchoredPosition3D, endValue, time);

    public static ZoFloatTweener PositionX(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.PositionX(target, target.position.X, endValue, time);

    public static ZoFloatTweener PositionY(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.PositionY(target, target.position.Y, endValue, time);

    public static ZoFloatTweener PositionZ(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.PositionZ(target, target.position.Z, endValue, time);

    public static ZoVector3Tweener Position(this RectTransform target, Vector3 endValue, float time) =>
        ZoTweenManager.Position(target, target.position, endValue, time);

    public static ZoFloatTweener LocalPositionX(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalPositionX(target, target.localPosition.X, endValue, time);

    public static ZoFloatTweener LocalPositionY(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalPositionY(target, target.localPosition.Y, endValue, time);

    public static ZoFloatTweener LocalPositionZ(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalPositionZ(target, target.localPosition.Z, endValue, time);

    public static ZoVector3Tweener LocalPosition(this RectTransform target, Vector3 endValue, float time) =>
        ZoTweenManager.LocalPosition(target, target.localPosition, endValue, time);

    /// <summary>
    /// Angles are interpolated as plain numbers, not along the shorter way round: from a reading of
    /// 350 to an end value of 10, the halfway value is 180.
    /// </summary>
    public static ZoFloatTweener LocalRotationToX(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalRotationToX(target, target.localEulerAngles.X, endValue, time);

    public static ZoFloatTweener LocalRotationToY(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalRotationToY(target, target.localEulerAngles.Y, endValue, time);

    public static ZoFloatTweener LocalRotationToZ(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalRotationToZ(target, target.localEulerAngles.Z, endValue, time);

    /// <summary>
    /// The three angles are interpolated separately, each as a plain number, and written together.
    /// </summary>
    public static ZoVector3Tweener LocalRotationTo(this RectTransform target, Vector3 endValue, float time) =>
        ZoTweenManager.LocalRotationTo(target, target.localEulerAngles, endValue, time);

    public static ZoFloatTweener LocalScaleX(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalScaleX(target, target.localScale.X, endValue, time);

    public static ZoFloatTweener LocalScaleY(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalScaleY(target, target.localScale.Y, endValue, time);

    public static ZoFloatTweener LocalScaleZ(this RectTransform target, float endValue, float time) =>
        ZoTweenManager.LocalScaleZ(target, target.localScale.Z, endValue, time);

    public static ZoVector3Tweener LocalScale(this RectTransform target, Vector3 endValue, float time) =>
        ZoTweenManager.LocalScale(target, target.localScale, endValue, time);

    public static ZoSpriteAlpha SetAlpha(this SpriteRenderer target, float endValue, float time) => ZoTweenManager.SetAlpha(target, endValue, time);

    public static ZoImageAlpha SetAlpha(this Image target, float endValue, float time) => ZoTweenManager.SetAlpha(target, endValue, time);

    public static ZoTextAlpha SetAlpha(this Text target, float endValue, float time) => ZoTweenManager.SetAlpha(target, endValue, time);

    /// <summary>
    /// Play is queued only if the group's object is active at this call.
    /// </summary>
    public static ZoCanvasGroupAlpha SetAlpha(this CanvasGroup target, float endValue, float time) => ZoTweenManager.SetAlpha(target, endValue, time);

    public static ZoSpriteColor SetColor(this SpriteRenderer target, Color endValue, float time) => ZoTweenManager.SetColor(target, endValue, time);

    public static ZoImageColor SetColor(this Image target, Color endValue, float time) => ZoTweenManager.SetColor(target, endValue, time);

    public static ZoTextColor SetColor(this Text target, Color endValue, float time) => ZoTweenManager.SetColor(target, endValue, time);

    public static ZoImageFillAmount FillAmount(this Image target, float endValue, float time) => ZoTweenManager.FillAmount(target, endValue, time);

    /// <summary>Pauses every tween on the object.</summary>
    // Reused by StopTweens; each world runs on one thread, and parallel worlds each get their own.
    [ThreadStatic]
    private static List<ZoTweenerCore>? running;

    /// <summary>Stops every tween running on the object (not on its children), without their completion callbacks.</summary>
    public static void StopTweens(this GameObject target)
    {
        // A thread-static field starts out null on each thread, so the list is created on first
        // use here and not in an initializer.
        var list = running ??= [];
        // Drops anything left behind by an earlier call that threw before its final Clear.
        list.Clear();
        target.GetComponents(list);
        for (var i = 0; i < list.Count; i++)
        {
            // Stop returns at once for a tween that is already stopped or no longer alive, so
            // calling this twice in a frame does no harm.
            list[i].Stop();
        }

        // The static list outlives the call, so it is emptied to avoid keeping removed tweens
        // reachable.
        list.Clear();
    }

    /// <summary>Whether a tween that has not been stopped is still on the object.</summary>
    public static bool HasTweens(this GameObject target)
    {
        var list = running ??= [];
        list.Clear();
        target.GetComponents(list);
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            // Only Stop sets isStopped. A paused, delayed or never started tween therefore counts
            // as present, and so does a completed one until it is removed at the end of its frame.
            any |= !list[i].isStopped;
        }

        list.Clear();
        return any;
    }

    /// <summary>
    /// The text must match the one compared in ZoTweenerCore.OnMessage exactly. Pausing sets a flag
    /// that Update checks; a start delay keeps counting, and the tween then waits at its start
    /// until Resume.
    /// </summary>
    public static void Pause(this GameObject target) => target.SendMessage("Pause");

    /// <summary>Resumes every tween on the object where it was paused.</summary>
    public static void Resume(this GameObject target) => target.SendMessage("Resume");

    public static void Pause(this RectTransform target) => target.gameObject.SendMessage("Pause");

    /// <summary>
    /// Elapsed time is kept during a pause, so the next step continues from the same point of the
    /// pass.
    /// </summary>
    public static void Resume(this RectTransform target) => target.gameObject.SendMessage("Resume");

    /// <summary>
    /// The message goes to the whole object: pausing through its Image also holds a position tween
    /// running there.
    /// </summary>
    public static void Pause(this Image target) => target.gameObject.SendMessage("Pause");

    public static void Resume(this Image target) => target.gameObject.SendMessage("Resume");

    public static void Pause(this SpriteRenderer target) => target.gameObject.SendMessage("Pause");

    public static void Resume(this SpriteRenderer target) => target.gameObject.SendMessage("Resume");

    public static void Pause(this CanvasGroup target) => target.gameObject.SendMessage("Pause");

    /// <summary>
    /// On a tween that is not paused this changes nothing, as it only clears the flag.
    /// </summary>
    public static void Resume(this CanvasGroup target) => target.gameObject.SendMessage("Resume");
}

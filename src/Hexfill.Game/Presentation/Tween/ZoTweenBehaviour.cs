using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// A tween of a placement property of its object (position, rotation, scale, anchored position),
/// chosen by <see cref="ZoTweenerCore.animationType"/>. The kinds hold a float, a 2-vector or a 3-vector.
/// </summary>
public abstract class ZoTweenBehaviour : ZoTweenerCore
{
    public RectTransform? thisTransform;

    /// <summary>The value at eased progress <paramref name="t"/> (not clamped: a custom curve may overshoot).</summary>
    public abstract ZoTweenValue GetValue(float t);

    public abstract void SetValues(ZoTweenValue from, ZoTweenValue to);

    public abstract ZoTweenValue GetStartPoint();

    public abstract ZoTweenValue GetEndPoint();

    public void SetTweenParams(AnimationType animationType, ZoTweenValue from, ZoTweenValue to, float duration)
    {
        thisTransform = transform;
        this.animationType = animationType;
        SetValues(from, to);
        this.duration = duration;
    }

    public override void UpdateAnimation(float time) => SetValue(GetValue(GetLerpT(time)));

    protected override void SwapEndValues() => SetValues(GetEndPoint(), GetStartPoint());

    /// <summary>
    /// Writes the value to the driven property. Single-axis types read the property and replace one
    /// component, so tweens on different axes of the same property combine.
    /// </summary>
    public void SetValue(ZoTweenValue value)
    {
        var t = thisTransform!;
        switch (animationType)
        {
            case AnimationType.AnchorX:
                t.anchoredPosition = new Vector2(value.AsFloat(), t.anchoredPosition.Y);
                break;
            case AnimationType.AnchorY:
                t.anchoredPosition = new Vector2(t.anchoredPosition.X, value.AsFloat());
                break;
            case AnimationType.AnchorZ:
                t.anchoredPosition3D = WithAxis(t.anchoredPosition3D, 2, value.AsFloat());
                break;
            case AnimationType.AnchoredPosition:
                t.anchoredPosition = value.AsVector2();
                break;
            case AnimationType.AnchoredPosition3D:
                t.anchoredPosition3D = value.AsVector3();
                break;
            case AnimationType.PositionX:
            case AnimationType.PositionY:
            case AnimationType.PositionZ:
                t.position = WithAxis(t.position, animationType - AnimationType.PositionX, value.AsFloat());
                break;
            case AnimationType.Position:
                t.position = value.AsVector3();
                break;
            case AnimationType.LocalPositionX:
            case AnimationType.LocalPositionY:
            case AnimationType.LocalPositionZ:
                t.localPosition = WithAxis(t.localPosition, animationType - AnimationType.LocalPositionX, value.AsFloat());
                break;
            case AnimationType.LocalPosition:
                t.localPosition = value.AsVector3();
                break;
            case AnimationType.LocalRotationToX:
            case AnimationType.LocalRotationToY:
            case AnimationType.LocalRotationToZ:
                t.localEulerAngles = WithAxis(t.localEulerAngles, animationType - AnimationType.LocalRotationToX, value.AsFloat());
                break;
            case AnimationType.LocalRotationTo:
                t.localEulerAngles = value.AsVector3();
                break;
            case AnimationType.LocalScaleX:
            case AnimationType.LocalScaleY:
            case AnimationType.LocalScaleZ:
                t.localScale = WithAxis(t.localScale, animationType - AnimationType.LocalScaleX, value.AsFloat());
                break;
            case AnimationType.LocalScale:
                t.localScale = value.AsVector3();
                break;
            case AnimationType.RotateByZ:
                // Writes its own object, keeping the x and y angles of the driven one.
                transform.localEulerAngles = WithAxis(t.localEulerAngles, 2, value.AsFloat());
                break;
            default:
                break;
        }
    }

    protected static Vector2 Lerp(Vector2 from, Vector2 to, float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t));

    protected static Vector3 Lerp(Vector3 from, Vector3 to, float t) =>
        new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t), Lerp(from.Z, to.Z, t));

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}

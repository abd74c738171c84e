namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// A self-contained float tween of one property of a component on its own object (an alpha, a group
/// alpha, a fill amount). The component is found when the parameters are set.
/// </summary>
public abstract class ZoFloatPropertyTweener : ZoTweenerCore
{
    public float fromValue;
    public float toValue;

    public float GetValue(float t) => Lerp(fromValue, toValue, t);

    public abstract void SetValue(float value);

    public void SetTweenParams(AnimationType animationType, float from, float to, float duration)
    {
        BindTarget();
        this.animationType = animationType;
        fromValue = from;
        toValue = to;
        this.duration = duration;
    }

    public override void UpdateAnimation(float time) => SetValue(GetValue(GetLerpT(time)));

    protected override void SwapEndValues() => (fromValue, toValue) = (toValue, fromValue);

    /// <summary>Finds the driven component on this object.</summary>
    protected abstract void BindTarget();
}

using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// A self-contained colour tween of a component on its own object. Progress is clamped to [0, 1], so
/// an overshooting curve stops at the end colour.
/// </summary>
public abstract class ZoColorPropertyTweener : ZoTweenerCore
{
    public Color fromColor;
    public Color toColor;

    public Color GetValue(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(Lerp(fromColor.r, toColor.r, t), Lerp(fromColor.g, toColor.g, t), Lerp(fromColor.b, toColor.b, t), Lerp(fromColor.a, toColor.a, t));
    }

    public abstract void SetValue(Color value);

    public void SetTweenParams(AnimationType animationType, Color from, Color to, float duration)
    {
        BindTarget();
        this.animationType = animationType;
        fromColor = from;
        toColor = to;
        this.duration = duration;
    }

    public override void UpdateAnimation(float time) => SetValue(GetValue(GetLerpT(time)));

    protected override void SwapEndValues() => (fromColor, toColor) = (toColor, fromColor);

    /// <summary>Finds the driven component on this object.</summary>
    protected abstract void BindTarget();
}

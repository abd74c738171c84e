namespace Hexfill.Game.Presentation.Tween;

/// <summary>A generic tween of one float: an axis of a position, rotation or scale.</summary>
public sealed class ZoFloatTweener : ZoTweenBehaviour
{
    public float fromValue;
    public float toValue;

    public override ZoTweenValue GetValue(float t) => Lerp(fromValue, toValue, t);

    public override void SetValues(ZoTweenValue from, ZoTweenValue to)
    {
        fromValue = from.AsFloat();
        toValue = to.AsFloat();
    }

    public override ZoTweenValue GetStartPoint() => fromValue;

    public override ZoTweenValue GetEndPoint() => toValue;
}

using System.Numerics;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>A generic tween of a 2-vector: the anchored position of a UI rectangle.</summary>
public sealed class ZoVector2Tweener : ZoTweenBehaviour
{
    public Vector2 fromValue;
    public Vector2 toValue;

    public override ZoTweenValue GetValue(float t) => Lerp(fromValue, toValue, t);

    public override void SetValues(ZoTweenValue from, ZoTweenValue to)
    {
        fromValue = from.AsVector2();
        toValue = to.AsVector2();
    }

    public override ZoTweenValue GetStartPoint() => fromValue;

    public override ZoTweenValue GetEndPoint() => toValue;
}

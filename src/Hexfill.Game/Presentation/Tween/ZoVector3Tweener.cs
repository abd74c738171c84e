using System.Numerics;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>A generic tween of a 3-vector: a position, the Euler angles or the scale.</summary>
public sealed class ZoVector3Tweener : ZoTweenBehaviour
{
    public Vector3 fromValue;
    public Vector3 toValue;

    public override ZoTweenValue GetValue(float t) => Lerp(fromValue, toValue, t);

    public override void SetValues(ZoTweenValue from, ZoTweenValue to)
    {
        fromValue = from.AsVector3();
        toValue = to.AsVector3();
    }

    public override ZoTweenValue GetStartPoint() => fromValue;

    public override ZoTweenValue GetEndPoint() => toValue;

    // Here a ping-pong count means full there-and-back cycles, so it plays twice as many passes.
    internal override void StoreLoop(int count, LoopType type) =>
        base.StoreLoop(type == LoopType.PingPong && count >= 2 ? count * 2 : count, type);
}

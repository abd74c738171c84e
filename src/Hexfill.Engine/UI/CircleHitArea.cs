using System.Numerics;

namespace Hexfill.Engine;

/// <summary>A circular hit area (radius in the object's units, scaled with it), found by the point probe.</summary>
public sealed class CircleHitArea : MonoBehaviour
{
    public float radius = 0.5f;
    public Vector2 offset;

    /// <summary>The circle's centre in world units.</summary>
    public Vector2 worldCenter
    {
        get
        {
            var p = transform.TransformPoint(new Vector3(offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public bool OverlapPoint(Vector2 worldPoint) => Vector2.DistanceSquared(worldPoint, worldCenter) <= worldRadius * worldRadius;

    protected internal override void OnEnable() => world.hitAreas.Add(this);

    protected internal override void OnDisable() => world.hitAreas.Remove(this);
}

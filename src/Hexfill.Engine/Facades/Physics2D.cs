namespace Hexfill.Engine;

/// <summary>The point probe over circular hit areas.</summary>
public static class Physics2D
{
    public static CircleHitArea? OverlapPoint(System.Numerics.Vector2 worldPoint) =>
        World.Current.OverlapPoint(worldPoint);
}

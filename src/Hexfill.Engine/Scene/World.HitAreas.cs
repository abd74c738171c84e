using System.Numerics;

namespace Hexfill.Engine;

public sealed partial class World
{
    internal readonly List<CircleHitArea> hitAreas = [];

    /// <summary>The first enabled circular hit area containing the world point, or null.</summary>
    public CircleHitArea? OverlapPoint(Vector2 worldPoint)
    {
        for (var i = 0; i < hitAreas.Count; i++)
        {
            if (hitAreas[i].OverlapPoint(worldPoint))
            {
                return hitAreas[i];
            }
        }

        return null;
    }
}

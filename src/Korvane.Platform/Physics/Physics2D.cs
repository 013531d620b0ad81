using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>Point queries against the 2D circles of the scene.</summary>
public static class Physics2D
{
    /// <summary>The circle under a world point, the last created first (it is drawn on top), or null.</summary>
    public static CircleCollider2D? OverlapPoint(Vector2 point)
    {
        var all = CircleCollider2D.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy && c.OverlapPoint(point)) return c;
        }
        return null;
    }
}

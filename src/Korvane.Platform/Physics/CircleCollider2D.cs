using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>A circle on the object's x-y plane for 2D point queries (<see cref="Physics2D"/>); it takes no part in
/// the 3D physics.</summary>
public sealed class CircleCollider2D : Component
{
    private static readonly List<CircleCollider2D> all = new();

    /// <summary>Radius before the object's scale (the larger of x and y).</summary>
    public float radius = 0.5f;
    /// <summary>Centre relative to the object, before its scale.</summary>
    public Vector2 offset;
    /// <summary>Whether queries see it.</summary>
    public bool enabled = true;

    internal static List<CircleCollider2D> All => all;

    /// <summary>True when a world point on the x-y plane lies inside the circle.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var s = transform.lossyScale;
        float k = Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var p = transform.position;
        var c = new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        float r = radius * k;
        return Vector2.DistanceSquared(point, c) <= r * r;
    }

    internal override void OnAttached() { if (!all.Contains(this)) all.Add(this); }

    internal override void OnMarkedDestroyed() => all.Remove(this);

    /// <summary>Forgets every circle; scenes are rebuilt after this.</summary>
    public static void ResetAll() => all.Clear();
}

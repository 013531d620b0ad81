using System.Numerics;
using Korvane.Platform.Physics;

namespace Korvane.Game.Pieces;

/// <summary>Whether the player's body, standing at a point, overlaps colliders: a column of spheres a little inside the
/// capsule, from a third of a metre above its bottom sphere to its top, so the ground, a floor or a ramp's slope the body
/// stands on never counts while a wall or a piece through the body does.</summary>
public static class BodyProbe
{
    /// <summary>How far inside the capsule the spheres stay: touching a face is not overlapping it.</summary>
    public const float Margin = 0.06f;
    /// <summary>How much of the body above its bottom sphere the probe leaves out (a slope the body stands on).</summary>
    public const float SkipAboveBottom = 0.35f;
    private const int Spheres = 4;
    private static readonly Collider[] found = new Collider[32];

    /// <summary>True when a sphere of the probe overlaps a collider of the layers that the filter (if any) accepts.</summary>
    public static bool Overlaps(Vector3 feet, float height, float radius, int layerMask, QueryTriggerInteraction triggers, Func<Collider, bool>? accept = null)
    {
        float r = radius - Margin;
        float low = radius + SkipAboveBottom, high = height - radius;
        for (int i = 0; i < Spheres; i++)
        {
            var c = feet + new Vector3(0, low + (high - low) * i / (Spheres - 1), 0);
            int n = Physics.OverlapSphereNonAlloc(c, r, found, layerMask, triggers);
            for (int k = 0; k < n; k++)
                if (accept == null || accept(found[k])) return true;
        }
        return false;
    }
}

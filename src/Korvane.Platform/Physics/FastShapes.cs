using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>
/// Closed-form tests against boxes, the common piece shape. Jitter2's general sweep and overlap (MPR, conservative
/// advancement) cost a microsecond or more per candidate; these cost tens of nanoseconds.
/// </summary>
internal static class FastShapes
{
    /// <summary>Does a sphere overlap a box given in the box's own frame (centre at the origin, half sizes h)?</summary>
    public static bool SphereBox(Vector3 centreLocal, float r, Vector3 h)
    {
        var q = Vector3.Clamp(centreLocal, -h, h);
        return Vector3.DistanceSquared(q, centreLocal) <= r * r;
    }

    /// <summary>Separating-axis test of two boxes given by centres, rotations and half sizes.</summary>
    public static bool BoxBox(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
        => BoxBox(new OrientedBox(ca, ra, ha), new OrientedBox(cb, rb, hb));

    /// <summary>Separating-axis test of two prepared boxes; touching faces and edges count as overlapping.</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        const float eps = 1e-6f;
        // r(i, j) = a's axis i against b's axis j; the absolute values carry a small slack for parallel edges.
        float r00 = Vector3.Dot(a.X, b.X), r01 = Vector3.Dot(a.X, b.Y), r02 = Vector3.Dot(a.X, b.Z);
        float r10 = Vector3.Dot(a.Y, b.X), r11 = Vector3.Dot(a.Y, b.Y), r12 = Vector3.Dot(a.Y, b.Z);
        float r20 = Vector3.Dot(a.Z, b.X), r21 = Vector3.Dot(a.Z, b.Y), r22 = Vector3.Dot(a.Z, b.Z);
        float a00 = MathF.Abs(r00) + eps, a01 = MathF.Abs(r01) + eps, a02 = MathF.Abs(r02) + eps;
        float a10 = MathF.Abs(r10) + eps, a11 = MathF.Abs(r11) + eps, a12 = MathF.Abs(r12) + eps;
        float a20 = MathF.Abs(r20) + eps, a21 = MathF.Abs(r21) + eps, a22 = MathF.Abs(r22) + eps;
        var d = b.C - a.C;
        float t0 = Vector3.Dot(d, a.X), t1 = Vector3.Dot(d, a.Y), t2 = Vector3.Dot(d, a.Z);
        float ea0 = a.H.X, ea1 = a.H.Y, ea2 = a.H.Z, eb0 = b.H.X, eb1 = b.H.Y, eb2 = b.H.Z;

        // a's face axes
        if (MathF.Abs(t0) > ea0 + eb0 * a00 + eb1 * a01 + eb2 * a02) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * a10 + eb1 * a11 + eb2 * a12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * a20 + eb1 * a21 + eb2 * a22) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * a00 + ea1 * a10 + ea2 * a20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * a01 + ea1 * a11 + ea2 * a21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * a02 + ea1 * a12 + ea2 * a22 + eb2) return false;
        // edge cross products a_i x b_j
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * a20 + ea2 * a10 + eb1 * a02 + eb2 * a01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * a21 + ea2 * a11 + eb2 * a00 + eb0 * a02) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * a22 + ea2 * a12 + eb0 * a01 + eb1 * a00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea2 * a00 + ea0 * a20 + eb1 * a12 + eb2 * a11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea2 * a01 + ea0 * a21 + eb2 * a10 + eb0 * a12) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea2 * a02 + ea0 * a22 + eb0 * a11 + eb1 * a10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * a10 + ea1 * a00 + eb1 * a22 + eb2 * a21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * a11 + ea1 * a01 + eb2 * a20 + eb0 * a22) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * a12 + ea1 * a02 + eb0 * a21 + eb1 * a20) return false;
        return true;
    }

    /// <summary>
    /// Ray (origin o, unit direction d) against a box in the box's frame, faces, edges and corners included. A ray that
    /// starts inside or on the box does not see it; a hit must lie nearer than maxT. The normal is the entered face's
    /// (at an edge or corner the first such axis in x, y, z order).
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (di == 0f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (-hi - oi) * inv, b = (hi - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > enter) { enter = a; axis = i; }
            if (b < exit) exit = b;
        }
        if (axis < 0 || !(enter > 0f) || enter > exit || !(enter < maxT)) return false;
        t = enter;
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    /// <summary>
    /// Sweeps a sphere (origin o, unit direction d, radius r) against a box in the box's frame. False when the sphere
    /// starts overlapping the box or never reaches it within maxT; otherwise the travel and the touch point.
    /// </summary>
    public static bool SweepSphereBox(Vector3 o, Vector3 d, float r, Vector3 h, float maxT, out float t, out Vector3 point)
    {
        t = 0f; point = default;
        if (SphereBox(o, r, h)) return false;
        float best = float.PositiveInfinity;
        // Faces: the box grown by r along one axis, the other two within the face.
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), ha = Get(h, axis);
            if (MathF.Abs(da) < 1e-12f) continue;
            float plane = da > 0 ? -ha - r : ha + r;
            float k = (plane - oa) / da;
            if (k < 0f || k >= best) continue;
            var p = o + d * k;
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            if (MathF.Abs(Get(p, u)) <= Get(h, u) && MathF.Abs(Get(p, v)) <= Get(h, v)) best = k;
        }
        // Edges: cylinders of radius r round the twelve edges.
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int su = -1; su <= 1; su += 2)
                for (int sv = -1; sv <= 1; sv += 2)
                {
                    // 2D circle test in the (u, v) plane, then the hit must lie along the edge's length.
                    float cu = su * Get(h, u), cv = sv * Get(h, v);
                    float pu = Get(o, u) - cu, pv = Get(o, v) - cv;
                    float du = Get(d, u), dv = Get(d, v);
                    float a = du * du + dv * dv;
                    if (a < 1e-12f) continue;
                    float b = pu * du + pv * dv;
                    float c = pu * pu + pv * pv - r * r;
                    float disc = b * b - a * c;
                    if (disc < 0f) continue;
                    float k = (-b - MathF.Sqrt(disc)) / a;
                    if (k < 0f || k >= best) continue;
                    float along = Get(o, axis) + Get(d, axis) * k;
                    if (MathF.Abs(along) <= Get(h, axis)) best = k;
                }
        }
        // Corners: spheres of radius r.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            var m = o - corner;
            float b = Vector3.Dot(m, d);
            float c = m.LengthSquared() - r * r;
            float disc = b * b - c;
            if (disc < 0f) continue;
            float k = -b - MathF.Sqrt(disc);
            if (k >= 0f && k < best) best = k;
        }
        if (!(best <= maxT)) return false;
        t = best;
        point = Vector3.Clamp(o + d * best, -h, h);
        return true;
    }

    private static float Get(Vector3 v, int i) => v[i];
}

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
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, ra); a[1] = Vector3.Transform(Vector3.UnitY, ra); a[2] = Vector3.Transform(Vector3.UnitZ, ra);
        b[0] = Vector3.Transform(Vector3.UnitX, rb); b[1] = Vector3.Transform(Vector3.UnitY, rb); b[2] = Vector3.Transform(Vector3.UnitZ, rb);
        Span<float> ea = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> eb = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        var d = cb - ca;
        Span<float> rm = stackalloc float[9];
        Span<float> am = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rm[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                am[i * 3 + j] = MathF.Abs(rm[i * 3 + j]) + eps;
            }
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2]) };
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(t[i]) > ea[i] + eb[0] * am[i * 3] + eb[1] * am[i * 3 + 1] + eb[2] * am[i * 3 + 2]) return false;
        for (int j = 0; j < 3; j++)
        {
            float tj = t[0] * rm[j] + t[1] * rm[3 + j] + t[2] * rm[6 + j];
            if (MathF.Abs(tj) > ea[0] * am[j] + ea[1] * am[3 + j] + ea[2] * am[6 + j] + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra2 = ea[i1] * am[i2 * 3 + j] + ea[i2] * am[i1 * 3 + j];
                float rb2 = eb[j1] * am[i * 3 + j2] + eb[j2] * am[i * 3 + j1];
                float tt = t[i2] * rm[i1 * 3 + j] - t[i1] * rm[i2 * 3 + j];
                if (MathF.Abs(tt) > ra2 + rb2) return false;
            }
        }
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

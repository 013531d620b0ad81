using System.Numerics;

namespace Korvane.Platform.Scene;

/// <summary>Euler angles of the engine: R = Ry(y) · Rx(x) · Rz(z) in degrees, about world axes.</summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Quaternion of Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(Vector3 e) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Deg)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Deg)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Deg);

    /// <summary>Quaternion of Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        // atan2 keeps precision near ±90, where asin loses it.
        float x = MathF.Atan2(sx, MathF.Sqrt(f.X * f.X + f.Z * f.Z));
        float y, z;
        if (MathF.Abs(sx) > 0.99999f)
        {
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Snap(x / Deg), Snap(y / Deg), Snap(z / Deg));
    }

    // A float quaternion holds an angle only to about 1e-5 degrees, so 45 would read back as 45.000004 and land on the
    // wrong side of a boundary; angles come back rounded to 1e-4 degrees.
    private static float Snap(float degrees) => Wrap((float)Math.Round(degrees, 4));

    /// <summary>Wraps an angle in degrees into [0, 360), snapping values a hair below 360 to 0.</summary>
    public static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9999f) a = 0f;
        if (Math.Abs(a) < 1e-4f) a = 0f;
        return a;
    }

    /// <summary>Rotation whose forward is the direction and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation whose forward is the direction, up leaning to world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}

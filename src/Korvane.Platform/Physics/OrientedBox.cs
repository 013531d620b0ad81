using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>A box posed once for many closed-form tests: centre, unit axes and half sizes.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 C, X, Y, Z, H;

    public OrientedBox(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        C = centre;
        H = half;
        if (rotation.IsIdentity) { X = Vector3.UnitX; Y = Vector3.UnitY; Z = Vector3.UnitZ; return; }
        X = Vector3.Transform(Vector3.UnitX, rotation);
        Y = Vector3.Transform(Vector3.UnitY, rotation);
        Z = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}

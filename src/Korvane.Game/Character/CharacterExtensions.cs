using Korvane.Platform.Rendering;

namespace Korvane.Game.Character;

/// <summary>Geometry helpers of the third-person camera.</summary>
public static class CharacterExtensions
{
    /// <summary>Wraps an angle into -360..360 by whole turns, then clamps it to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // Far outside, whole turns come off in one go: stepping by 360 would never end once 360 is below the float's precision.
        // A whole multiple keeps one turn (±360), as stepping down turn by turn would leave it.
        if (MathF.Abs(angle) > 3600f)
        {
            float rest = angle % 360f;
            angle = rest != 0f ? rest : MathF.CopySign(360f, angle);
        }
        do
        {
            if (angle < -360f) angle += 360f;
            if (angle > 360f) angle -= 360f;
        } while (angle < -360f || angle > 360f);
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The corners of a camera's near plane if the camera stood at <paramref name="pos"/> with its current axes, enlarged by a margin.</summary>
    public static ClipPlanePoints NearClipPlanePoints(this Camera camera, System.Numerics.Vector3 pos, float clipPlaneMargin)
    {
        var t = camera.transform;
        float z = camera.nearClipPlane;
        float a = camera.fieldOfView / 2f * 0.017453292f;
        float h = z * MathF.Tan(a) * (1f + clipPlaneMargin);
        float w = h * camera.aspect;
        var right = t.right;
        var up = t.up;
        var forward = t.forward;
        return new ClipPlanePoints
        {
            UpperLeft = pos - right * w + up * h + forward * z,
            UpperRight = pos + right * w + up * h + forward * z,
            LowerLeft = pos - right * w - up * h + forward * z,
            LowerRight = pos + right * w - up * h + forward * z,
        };
    }
}

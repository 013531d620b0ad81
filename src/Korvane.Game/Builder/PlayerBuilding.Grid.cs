using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    /// <summary>Rounds to the nearest whole number, halves to the even neighbour, so exact half-cell points always snap the same way.</summary>
    public static float RoundEven(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The facing direction of a yaw's sector; a yaw in no sector (not a number) throws "WTF direction".</summary>
    public static Vector3 SectorDirection(float a)
    {
        if (a > 315f || a <= 45f) return Vector3.UnitZ;
        if (a > 45f && a <= 135f) return Vector3.UnitX;
        if (a > 135f && a <= 225f) return -Vector3.UnitZ;
        if (a > 225f && a <= 315f) return -Vector3.UnitX;
        throw new InvalidOperationException("WTF direction");
    }

    /// <summary>The piece yaw of a yaw's sector, or NaN for a yaw in no sector.</summary>
    public static float SectorYaw(float a)
    {
        if (a > 315f || a <= 45f) return 0f;
        if (a > 45f && a <= 135f) return 90f;
        if (a > 135f && a <= 225f) return 180f;
        if (a > 225f && a <= 315f) return 270f;
        return float.NaN;
    }

    /// <summary>The aim ray: the main camera's ray through the screen centre.</summary>
    public Ray CreateRayFromScreenCenter()
    {
        var cam = mainCam ?? Camera.main;
        return cam!.ScreenPointToRay(new Vector3(Screen.width / 2, Screen.height / 2, 0));
    }

    /// <summary>The middle of the player's body.</summary>
    public Vector3 PlayerCenter() => transform.position + new Vector3(0, 0.9f, 0);

    /// <summary>The player's yaw in degrees, 0 to 360, to a thousandth of a degree.</summary>
    public float GetAngles()
    {
        // Read to a thousandth of a degree: a yaw set to exactly 45 comes back from the rotation as 45.0002 or
        // 44.9998, and the sector boundaries must fall where the yaw was set.
        float y = MathF.Round(transform.eulerAngles.Y, 3);
        if (y < 0) y += 360f;
        return y;
    }

    /// <summary>The grid axis the player faces.</summary>
    public Vector3 GetPlayerDirection() => SectorDirection(GetAngles());

    /// <summary>The yaw a piece takes from the player's facing: 0, 90, 180 or 270.</summary>
    public float GetAnglesForBuilding()
    {
        float y = SectorYaw(GetAngles());
        if (float.IsNaN(y))
        {
            Debug.LogError("got invalid angle from 'GetAngles'");
            return 0f;
        }
        return y;
    }

    /// <summary>Turns an object to the piece yaw; ramps add <see cref="rotationModifier"/>.</summary>
    public void OrientBuilding(GameObject obj)
    {
        float y = GetAnglesForBuilding();
        if (currentBuildingType == BuildingType.Ramp) y = RampYaw(y, rotationModifier);
        var e = obj.transform.eulerAngles;
        obj.transform.eulerAngles = new Vector3(e.X, y, e.Z);
    }

    /// <summary>A ramp's yaw: the piece yaw plus the rotation, brought back once into 0 to 360 (360 stays 360).</summary>
    public static float RampYaw(float pieceYaw, int modifier)
    {
        float y = pieceYaw + modifier;
        if (y > 360f) y -= 360f;
        else if (y < 0f) y += 360f;
        return y;
    }

    /// <summary>The grid node nearest to a point: cell centre at a storey level.</summary>
    public Vector3 GetGridAlignedPosition(Vector3 p) =>
        new(RoundEven(p.X / sizeX) * sizeX, RoundEven(p.Y / sizeY) * sizeY, RoundEven(p.Z / sizeX) * sizeX);

    /// <summary>Puts a plane upright on the edge of the player's cell, facing the player.</summary>
    public void CreatePlaneWall(GameObject plane)
    {
        var g = GetGridAlignedPosition(transform.position);
        var d = GetPlayerDirection();
        float y = GetAnglesForBuilding();
        plane.SetActive(true);
        plane.transform.SetPositionAndRotation(g + d * (sizeX * 0.5f), Euler.ToQuaternion(-90f, y, 0f));
    }

    /// <summary>Puts a plane face down one reach unit above the player's nearest storey level.</summary>
    public void CreatePlaneFloorTop(GameObject plane)
    {
        plane.SetActive(true);
        var p = transform.position;
        float i = RoundEven(p.X / sizeX), j = RoundEven(p.Y / sizeY), k = RoundEven(p.Z / sizeX);
        plane.transform.SetPositionAndRotation(new Vector3(i * sizeX, j * sizeY + sizeXY, k * sizeX), Euler.ToQuaternion(180f, 0f, 0f));
    }

    /// <summary>Puts a plane face up on the storey level at or below the player's centre.</summary>
    public void CreatePlaneFloorBottom(GameObject plane)
    {
        plane.SetActive(true);
        var p = transform.position;
        float i = RoundEven(p.X / sizeX), j = RoundEven(p.Y / sizeY), k = RoundEven(p.Z / sizeX);
        var c = PlayerCenter();
        float h = j * sizeY;
        if (h > c.Y) h -= sizeY;
        plane.transform.SetPositionAndRotation(new Vector3(i * sizeX, h, k * sizeX), Quaternion.Identity);
    }

    /// <summary>The wall slot of a hit: the middle of the cell edge facing the player, at the middle of a storey; never a negative cell index.</summary>
    public Vector3 AlignPlaneHitToGridWall(RaycastHit hit) => WallSlot(hit.point, GetPlayerDirection());

    /// <summary>The wall slot of a point for a facing direction.</summary>
    public Vector3 WallSlot(Vector3 p, Vector3 d)
    {
        float half = sizeX * 0.5f;
        float i = RoundEven(MathF.Max(0, p.X - d.X * half) / sizeX);
        float j = RoundEven(MathF.Max(0, p.Y - sizeY * 0.5f) / sizeY);
        float k = RoundEven(MathF.Max(0, p.Z - d.Z * half) / sizeX);
        return new Vector3(i * sizeX + d.X * half, j * sizeY + sizeY * 0.5f, k * sizeX + d.Z * half);
    }

    /// <summary>The floor slot of a point: the cell centre at the nearest storey level.</summary>
    public Vector3 AlignPlaneHitToGridFloor(Vector3 p) => GetGridAlignedPosition(p);

    /// <summary>A debug line along the ray for the hit's distance, kept one second.</summary>
    public void DrawRay(Ray ray, RaycastHit hit)
    {
        if (DebugLines.Visible) DebugLines.Add(ray.origin, ray.origin + ray.direction * hit.distance, Color.green, Time.time + 1f);
    }
}

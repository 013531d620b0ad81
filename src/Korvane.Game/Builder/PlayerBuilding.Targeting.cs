using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    /// <summary>Centre of the square in which pieces are targeted; the scene sets it to the ground's centre.</summary>
    public Vector3 buildAreaCentre;
    /// <summary>Half side of that square; past it (beyond the ground) nothing is targeted.</summary>
    public float buildAreaHalfSize = 1e5f;
    /// <summary>Highest player height at which pieces are targeted: far above any build, and far below the heights
    /// (from 2^26 m) at which a float can no longer lower a slot by one storey.</summary>
    public float maxBuildHeight = 10000f;

    /// <summary>Most storeys the wall search lowers a slot by in one frame.</summary>
    public const int MaxLoweringSteps = 4096;

    /// <summary>True when the player stands where pieces can be targeted: a finite position inside the build area and
    /// below <see cref="maxBuildHeight"/>. Elsewhere the preview stays hidden.</summary>
    public bool InBuildArea()
    {
        var p = transform.position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        return MathF.Abs(p.X - buildAreaCentre.X) <= buildAreaHalfSize && MathF.Abs(p.Z - buildAreaCentre.Z) <= buildAreaHalfSize
            && p.Y <= maxBuildHeight && p.Y >= -maxBuildHeight;
    }

    /// <summary>True while building with no preview shown: the aim offers no slot, and a press places nothing.</summary>
    public bool NoSlotOffered => state == PlayerState.BUILDING && !(currentBuildingObject.Exists() && currentBuildingObject!.activeSelf);

    private float DistanceTo(Vector3 slot) => Vector3.Distance(transform.position, slot);

    // From the feet to the nearest point of a wall slot's middle line, which runs across the facing axis for a cell.
    private float DistanceToEdge(Vector3 slot, Vector3 facing)
    {
        var off = transform.position - slot;
        float half = sizeX * 0.5f;
        if (facing.X != 0) off.Z = MathF.Max(0, MathF.Abs(off.Z) - half);
        else off.X = MathF.Max(0, MathF.Abs(off.X) - half);
        return off.Length();
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    private void MovePreview(Vector3 p) => currentBuildingObject!.transform.position = p;

    private void ShowPreview(bool show) => currentBuildingObject!.SetActive(show);

    // --- walls ---

    private static readonly Predicate<Collider> isRamp = c => c.gameObject.CompareTag(PieceTag.Ramp);

    /// <summary>Wall targeting: on the top edge of an aimed ramp in reach, else the highest free, supported storey of the
    /// aimed edge, or of the edge of the player's own cell in front when the aimed one is out of reach.</summary>
    public void CalculateWall()
    {
        if (!InBuildArea()) return;
        var preview = currentBuildingObject!;
        OrientBuilding(preview);
        CreatePlaneWall(plane1!);
        var ray = CreateRayFromScreenCenter();
        if (!Physics.RaycastFirst(ray, out var h, rayCastMaxDistance, rayCastLayerMask)) return;

        // The nearest aimed ramp, when in reach, carries the wall on its top edge.
        if (Physics.RaycastFirst(ray, out var rampHit, rayCastMaxDistance, rayCastLayerMask, isRamp))
        {
            var d = GetPlayerDirection();
            var c = rampHit.transform.position + d * (sizeX / 2f) + Vector3.UnitY * (sizeY / 2f);
            if (DistanceTo(c) < sizeXY * 1.6f)
            {
                MovePreview(c);
                ShowPreview(!IsTouchingSomething(c) && IsOk());
                return;
            }
        }

        DrawRay(ray, h);
        var p = AlignPlaneHitToGridWall(h);
        MovePreview(p);
        float dist = DistanceTo(p);
        // Bounded whatever the height: the storeys of a build are counted, and a float that no longer changes ends it.
        for (int step = 0; p.Y > 0.1f && step < MaxLoweringSteps; step++)
        {
            if (dist <= sizeXY * 1.3f)
            {
                if (!IsTouchingSomething(p) && IsOk())
                {
                    ShowPreview(true);
                    return;
                }
            }
            else if (TryOwnEdge(p))
            {
                ShowPreview(true);
                return;
            }
            float lower = p.Y - sizeY;
            if (!(lower < p.Y)) break;
            p.Y = lower;
            MovePreview(p);
            dist = DistanceTo(p);
        }
    }

    // An aim that meets the wall plane past the corner of the player's cell snaps to the neighbouring column's edge,
    // which is out of reach from most of the cell: the wall then goes on the edge in front of the player, the edge of
    // their own cell in the facing sector, at the same storey. Its reach is measured to the nearest point of the wall's
    // middle line: the player stands in front of that wall, and from the back corners of the cell its centre is out of
    // reach. False (the preview back at the slot) when that edge is the slot itself, out of reach, taken or unsupported.
    private bool TryOwnEdge(Vector3 slot)
    {
        var d = GetPlayerDirection();
        var g = GetGridAlignedPosition(transform.position);
        var own = WallSlot(new Vector3(g.X + d.X * sizeX * 0.5f, slot.Y, g.Z + d.Z * sizeX * 0.5f), d);
        own.Y = slot.Y;
        if (Vector3.DistanceSquared(own, slot) < 1e-6f || !(DistanceToEdge(own, d) <= sizeXY * 1.3f)) return false;
        MovePreview(own);
        if (!IsTouchingSomething(own) && IsOk()) return true;
        MovePreview(slot);
        return false;
    }

    // --- floors ---

    /// <summary>Floor targeting: where the aim meets the floor or ceiling plane or a piece, else the wall plane; unsupported slots show red.</summary>
    public void CalculateFloor()
    {
        if (!InBuildArea()) return;
        if (!AimAtFloorSlot(out var p))
        {
            CalculateFloor2();
            return;
        }
        if (IsTouchingSomething(p))
        {
            ShowPreview(false);
            return;
        }
        bool ok = IsOk();
        ShowPreview(true);
        if (!ok) isRed = true;
    }

    /// <summary>Floor fallback: half a unit beyond where the aim meets the wall plane.</summary>
    public void CalculateFloor2()
    {
        if (!AimBeyondWallPlane(out var p)) return;
        if (DistanceTo(p) > sizeXY * 1.75f || IsTouchingSomething(p))
        {
            ShowPreview(false);
            return;
        }
        bool ok = IsOk();
        ShowPreview(true);
        if (!ok) isRed = true;
    }

    // Floors and roofs: the preview goes to the slot where the aim meets the floor or ceiling plane or a piece.
    // False when the aim finds nothing there within reach, so the caller falls back to the wall plane.
    private bool AimAtFloorSlot(out Vector3 p)
    {
        OrientBuilding(currentBuildingObject!);
        CreatePlaneFloorBottom(plane1!);
        CreatePlaneFloorTop(plane2!);
        var ray = CreateRayFromScreenCenter();
        p = default;
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastLayerMask)) return false;
        DrawRay(ray, hit);
        p = AlignPlaneHitToGridFloor(hit.point);
        MovePreview(p);
        return !(DistanceTo(p) > sizeXY * 1.75f);
    }

    // The fallback of floors and roofs: the preview goes half a unit beyond where the aim meets the wall plane (or to the
    // cell in front of the player when that is out of reach). False when the aim misses it; the caller then leaves the
    // preview as it is.
    private bool AimBeyondWallPlane(out Vector3 p)
    {
        CreatePlaneWall(plane1!);
        plane2!.SetActive(false);
        var ray = CreateRayFromScreenCenter();
        p = default;
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastLayerMask)) return false;
        DrawRay(ray, hit);
        var d = GetPlayerDirection();
        p = AlignPlaneHitToGridFloor(hit.point + d / 2f);
        // Past the corner of the player's cell the aim snaps to a cell beside the one in front, out of reach from most
        // of the cell: the slot is then the cell in front of the player's own, at the same level.
        if (DistanceTo(p) > sizeXY * 1.75f)
        {
            var g = GetGridAlignedPosition(transform.position);
            var front = new Vector3(g.X + d.X * sizeX, p.Y, g.Z + d.Z * sizeX);
            if (!(DistanceTo(front) > sizeXY * 1.75f)) p = front;
        }
        MovePreview(p);
        return true;
    }

    // --- ramps ---

    /// <summary>The ramp slot of a hit: the hit's cell centre at the middle of the nearest storey (never below storey 0).</summary>
    public Vector3 AlignPlaneHitToGridRamp(RaycastHit hit) => RampSlot(hit.point);

    /// <summary>The ramp slot of a point.</summary>
    public Vector3 RampSlot(Vector3 p)
    {
        float i = RoundEven(p.X / sizeX);
        float j = RoundEven(MathF.Max(0, p.Y - sizeY * 0.5f) / sizeY);
        float k = RoundEven(p.Z / sizeX);
        return new Vector3(i * sizeX, j * sizeY + sizeY * 0.5f, k * sizeX);
    }

    private static readonly Quaternion[] sectorTurns =
    {
        Euler.ToQuaternion(90f, 0f, 0f),
        Euler.ToQuaternion(0f, 0f, -90f),
        Euler.ToQuaternion(-90f, 0f, 0f),
        Euler.ToQuaternion(0f, 0f, 90f),
    };

    /// <summary>Puts a plane on the 35 degree slope through the player's cell, rising away from the player, below the player if need be.</summary>
    public void CreatePlaneRamp(GameObject plane)
    {
        float y = GetAnglesForBuilding();
        var pp = transform.position;
        float i = RoundEven(pp.X / sizeX);
        float j = RoundEven(MathF.Max(0, pp.Y - sizeY * 0.5f) / sizeY);
        float k = RoundEven(pp.Z / sizeX);
        var t = plane.transform;
        t.SetPositionAndRotation(new Vector3(i * sizeX, j * sizeY + sizeY * 0.5f, k * sizeX), Euler.ToQuaternion(-35f, y, 0f));

        float a = GetAngles();
        Quaternion r = default;
        if (a > 315f || a <= 45f) r = sectorTurns[0];
        else if (a > 45f && a <= 135f) r = sectorTurns[1];
        else if (a > 135f && a <= 225f) r = sectorTurns[2];
        else if (a > 225f && a <= 315f) r = sectorTurns[3];
        var n = Vector3.Transform(plane1!.transform.forward, r);
        if (DebugLines.Visible) DebugLines.Add(t.position, t.position + n, Color.red, 0f);
        if (Vector3.Dot(n, pp - t.position) > 0f) t.position += t.TransformDirection(-Vector3.UnitY) * sizeY;
    }

    /// <summary>How far above a hit on the floor plane the ramp slot is read, so the ramp stands on that level.</summary>
    public const float LevelBias = 0.01f;

    /// <summary>A ramp where the aim meets the floor under the player, or the zero vector.</summary>
    public Vector3 Ramp1()
    {
        CreatePlaneFloorBottom(plane1!);
        RaiseToRampTop(plane1!);
        var ray = CreateRayFromScreenCenter();
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastLayerMask)) return Vector3.Zero;
        DrawRay(ray, hit);
        var go = hit.collider.gameObject;
        // The ramp stands on the level the aim meets. A hit on the floor plane lies exactly on a storey level, half way
        // between two storey middles, where halves to even would put the ramp a storey below the player at every odd
        // level (3.5, 10.5, ...) and break a staircase there: the hit is read a centimetre higher.
        if (go.CompareTag("Plane") || go.CompareTag(PieceTag.Wall) || go.CompareTag(PieceTag.Floor) || go.CompareTag("Ground"))
            return RampSlot(hit.point + new Vector3(0, LevelBias, 0));
        return Vector3.Zero;
    }

    // Running up a ramp, the floor plane stays at the ramp's foot until the body is most of the way up, and a ramp aimed
    // at it would go in front at the foot's level, under the way the player is going: standing on an unedited ramp that
    // rises the way the player faces, the plane goes to the ramp's top, so the next ramp carries the staircase on.
    private void RaiseToRampTop(GameObject plane)
    {
        if (!Physics.Raycast(PlayerCenter(), -Vector3.UnitY, out var hit, 1.5f, Layer.Mask(Layer.Ramp), QueryTriggerInteraction.Ignore)) return;
        var ramp = hit.collider.gameObject.GetComponentInParent<Building>();
        if (ramp == null || ramp.buildingType != BuildingType.Ramp || ramp.IsEdited()) return;
        float turn = MathF.Abs(ramp.transform.eulerAngles.Y - GetAnglesForBuilding()) % 360f;
        if (MathF.Min(turn, 360f - turn) > 1f) return;
        var t = plane.transform;
        float top = ramp.transform.position.Y + sizeY * 0.5f;
        if (top > t.position.Y) t.position = new Vector3(t.position.X, top, t.position.Z);
    }

    /// <summary>A ramp where the aim meets the sloped plane with no ramp in the way, or the zero vector.</summary>
    public Vector3 Ramp2()
    {
        CreatePlaneRamp(plane1!);
        var ray = CreateRayFromScreenCenter();
        // Any ramp on the aim line stops this search; otherwise the farthest hit must be the plane.
        if (Physics.RaycastFirst(ray, out _, rayCastMaxDistance, rayCastLayerMask & Layer.Mask(Layer.Ramp))) return Vector3.Zero;
        if (!Physics.RaycastLast(ray, out var h, rayCastMaxDistance, rayCastLayerMask)) return Vector3.Zero;
        DrawRay(ray, h);
        return h.collider.gameObject.CompareTag("Plane") ? AlignPlaneHitToGridRamp(h) : Vector3.Zero;
    }

    /// <summary>A ramp where the aim meets the ceiling plane, or the zero vector.</summary>
    public Vector3 Ramp3()
    {
        CreatePlaneFloorTop(plane1!);
        var ray = CreateRayFromScreenCenter();
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastLayerMask)) return Vector3.Zero;
        DrawRay(ray, hit);
        return hit.collider.gameObject.CompareTag("Plane") ? AlignPlaneHitToGridRamp(hit) : Vector3.Zero;
    }

    private static readonly string[] rampSearchNames = { "Ramp1", "Ramp2", "Ramp3" };

    /// <summary>Ramp targeting: the first of the three searches whose slot is free, in reach and supported; else hidden.</summary>
    public void CalculateRamp()
    {
        if (!InBuildArea()) return;
        var preview = currentBuildingObject!;
        preview.SetActive(true);
        OrientBuilding(preview);
        Vector3 tooFar = Vector3.Zero;
        for (int s = 0; s < 3; s++)
        {
            if (debugText != null) debugText.text = rampSearchNames[s];
            var c = s == 0 ? Ramp1() : s == 1 ? Ramp2() : Ramp3();
            if (!IsZero(c)) c = InOwnColumn(c);
            MovePreview(c);
            if (IsZero(c)) continue;
            // The reach test first: it is the cheap one, and the four tests have no effect but their answer.
            if (!(DistanceTo(c) <= sizeXY * 2.1f))
            {
                if (IsZero(tooFar)) tooFar = c;
                continue;
            }
            if (!IsTouchingSomething(c) && IsOk()) return;
        }
        // An aim past the corner of the player's cell snaps to a cell beside the one in front, out of reach: the ramp
        // then goes on the cell in front of the player's own, at the storey of the first slot that was too far.
        if (!IsZero(tooFar))
        {
            var d = GetPlayerDirection();
            var g = GetGridAlignedPosition(transform.position);
            var front = new Vector3(g.X + d.X * sizeX, tooFar.Y, g.Z + d.Z * sizeX);
            MovePreview(front);
            if (DistanceTo(front) <= sizeXY * 2.1f && !IsTouchingSomething(front) && IsOk()) return;
        }
        preview.SetActive(false);
    }

    // A ramp is the way on in front of the player: it goes in the player's own column of cells across the facing axis.
    // The aim passes over the right shoulder, and near the side of that column it meets the next one, which would put
    // a running player's staircase in two columns by turns.
    private Vector3 InOwnColumn(Vector3 slot)
    {
        var d = GetPlayerDirection();
        var g = GetGridAlignedPosition(transform.position);
        return d.X != 0 ? new Vector3(slot.X, slot.Y, g.Z) : new Vector3(g.X, slot.Y, slot.Z);
    }

    // --- roofs ---

    /// <summary>Roof targeting: as for floors, but an unsupported slot hides the preview.</summary>
    public void CalculateRoof()
    {
        if (!InBuildArea()) return;
        if (!AimAtFloorSlot(out var p))
        {
            CalculateRoof2();
            return;
        }
        ShowPreview(!IsTouchingSomething(p) && IsOk());
    }

    /// <summary>Roof fallback: half a unit beyond where the aim meets the wall plane.</summary>
    public void CalculateRoof2()
    {
        if (!AimBeyondWallPlane(out var p)) return;
        if (DistanceTo(p) > sizeXY * 1.75f || IsTouchingSomething(p)) ShowPreview(false);
        else ShowPreview(IsOk());
    }
}

using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    private static readonly Vector3 tightTolerance = new(0.3f, 0.3f, 0.3f);
    private static readonly Vector3 tallTolerance = new(0.3f, 2f, 0.3f);
    private static readonly string[] pieceTags = { PieceTag.Wall, PieceTag.Floor, PieceTag.Ramp, PieceTag.Roof };
    private readonly Vector3[] anchors = new Vector3[5];

    /// <summary>The layers and per-axis tolerance of the pieces that block a slot of a type.</summary>
    public static (int mask, Vector3 tolerance) OccupancyRule(BuildingType type) => type switch
    {
        BuildingType.Wall => (Layer.Mask(Layer.Wall), tightTolerance),
        BuildingType.Floor => (Layer.Mask(Layer.Floor), tightTolerance),
        _ => (Layer.Mask(Layer.Ramp, Layer.Roof), tallTolerance),
    };

    /// <summary>True when a placed piece of a conflicting kind already sits at the slot.</summary>
    public bool IsTouchingSomething(Vector3 position)
    {
        RefreshPreviewCache();
        if (previewRenderer == null) return false;
        var (mask, t) = OccupancyRule(currentBuildingType);
        var b = previewRenderer.bounds;
        var found = Physics.OverlapBox(b.center, b.extents, Quaternion.Identity, mask);
        if (DebugLines.Visible) DebugLines.Add(b.center, b.center + b.extents, new Color(1, 0, 1, 1), 0f);
        for (int n = 0; n < found.Length; n++)
        {
            var piece = found[n].gameObject.GetComponentInParent<Building>(true);
            if (piece == null) continue;
            var d = Vector3.Abs(piece.transform.position - position);
            if (d.X < t.X && d.Y < t.Y && d.Z < t.Z) return true;
        }
        return false;
    }

    /// <summary>Fills the support anchors of a type, in the preview's own coordinates, from its mesh half sizes; returns how many.</summary>
    public static int Anchors(BuildingType type, Vector3 e, Vector3[] into)
    {
        switch (type)
        {
            case BuildingType.Floor:
                into[0] = new(e.X, e.Y, 0); into[1] = new(-e.X, -e.Y, 0); into[2] = new(0, e.Y, e.Z); into[3] = new(0, -e.Y, -e.Z);
                return 4;
            case BuildingType.Roof:
                into[0] = new(e.X, 0, 0); into[1] = new(-e.X, 0, 0); into[2] = new(0, 0, e.Z); into[3] = new(0, 0, -e.Z);
                return 4;
            default:
                into[0] = Vector3.Zero; into[1] = new(e.X, 0, 0); into[2] = new(-e.X, 0, 0); into[3] = new(0, e.Y, e.Z); into[4] = new(0, -e.Y, -e.Z);
                return 5;
        }
    }

    /// <summary>True when the preview, where it stands, is near the ground or one of its edge anchors touches something solid.</summary>
    public bool IsOk()
    {
        RefreshPreviewCache();
        var preview = currentBuildingObject!;
        var pos = preview.transform.position;
        var near = Physics.OverlapSphere(pos, sizeXY * 0.5f, LayerMask.DefaultRaycastLayers);
        for (int n = 0; n < near.Length; n++)
            if (near[n].gameObject.CompareTag("Ground")) return true;

        var mesh = previewFilter?.sharedMesh;
        if (mesh == null) return false;
        int count = Anchors(currentBuildingType, mesh.bounds.extents, anchors);
        var m = preview.transform.localToWorldMatrix;
        for (int n = 0; n < count; n++) anchors[n] = Vector3.Transform(anchors[n], m);
        if (DebugLines.Visible)
            for (int a = 0; a < count; a++)
                for (int b = a + 1; b < count; b++) DebugLines.Add(anchors[a], anchors[b], Color.blue, 0f);
        for (int n = 0; n < count; n++)
            if (Physics.OverlapSphere(anchors[n], 0.2f, physicalLayerMask).Length > 0) return true;
        return false;
    }

    /// <summary>The reach limit of a piece by the tag of its root, or infinity for any other tag.</summary>
    public float NearnessLimit(string tag) => tag switch
    {
        PieceTag.Wall => sizeXY * wallMaxDistance,
        PieceTag.Floor => sizeXY * floorMaxDistance,
        PieceTag.Ramp => sizeXY * rampMaxDistance,
        PieceTag.Roof => sizeXY * roofMaxDistance,
        _ => float.PositiveInfinity,
    };

    /// <summary>True when a placed piece is within the reach of its kind from the player's centre.</summary>
    public bool IsCloseToBuilding(Building? building)
    {
        if (!building.Exists()) return false;
        float dist = Vector3.Distance(building!.transform.position, PlayerCenter());
        return !(dist > NearnessLimit(building.gameObject.tag));
    }

    /// <summary>What <see cref="CheckDistanceToStandOn"/> gives when no surface of the layers lies below the top of the body.</summary>
    public const float NoSurfaceBelow = 2f;

    /// <summary>How far the first surface of the layers below the top of the player's body lies above the feet, to two decimals; 2 when none.</summary>
    public float CheckDistanceToStandOn(int layerMask)
    {
        float h = BodyCollider?.height ?? 2f;
        var feet = transform.position;
        double v = NoSurfaceBelow;
        if (Physics.Raycast(feet + new Vector3(0, h, 0), -Vector3.UnitY, out var hit, h + 2f, layerMask))
            v = (double)hit.point.Y - feet.Y;
        return (float)Math.Round(v, 2, MidpointRounding.ToEven);
    }

    /// <summary>Frees a stuck player: back to building, then removes every piece collider object around the body.</summary>
    public void Stuck()
    {
        UpdatePlayerState(PlayerState.BUILDING, true);
        var c = transform.position + Vector3.UnitY * (sizeXY + 0.1f);
        var found = Physics.OverlapSphere(c, sizeXY, LayerMask.DefaultRaycastLayers);
        foreach (var col in found)
        {
            var go = col.gameObject;
            if (go.CompareTag(PieceTag.Wall) || go.CompareTag(PieceTag.Ramp) || go.CompareTag(PieceTag.Floor) || go.CompareTag(PieceTag.Roof)) Destroy(go);
        }
    }

    /// <summary>Removes every placed piece; the preview stays.</summary>
    public void CleanAll()
    {
        var preview = currentBuildingObject;
        if (preview.Exists()) preview!.SetActive(false);
        foreach (var tag in pieceTags)
            foreach (var go in GameObject.FindGameObjectsWithTag(tag)) Destroy(go);
        if (preview.Exists()) preview!.SetActive(true);
    }
}

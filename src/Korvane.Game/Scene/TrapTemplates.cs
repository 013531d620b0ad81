using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The floor and wall trap templates: a back plate, idle and triggered spikes and a trigger, all on the "Trap" layer.</summary>
public static class TrapTemplates
{
    private static readonly Color Plate = new(0.25f, 0.22f, 0.2f, 1f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f, 1f);
    private static readonly Color Blood = new(0.85f, 0.18f, 0.12f, 1f);

    private const float Face = PieceTemplates.Thickness / 2f;
    private const float PlateThickness = 0.05f;

    /// <summary>A plate of spikes on a floor's upper face; turned half around for the lower face.</summary>
    public static GameObject CreateFloorTrap(Transform? holder) =>
        Create(holder, "FloorTrap", Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 2.2f, 2.2f, new Vector3(4.4f, 1.2f, 4.4f));

    /// <summary>A panel of spikes on a wall's face; its spikes point along its local +x, the side the player stands on.</summary>
    public static GameObject CreateWallTrap(Transform? holder) =>
        Create(holder, "WallTrap", Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 2.2f, 1.5f, new Vector3(1.2f, 3f, 4.4f));

    private static GameObject Create(Transform? holder, string name, Vector3 normal, Vector3 u, Vector3 v, float hu, float hv, Vector3 triggerSize)
    {
        int trapLayer = Layer.Trap;
        var root = new GameObject(name) { layer = trapLayer };
        root.SetActive(false);
        if (holder != null) root.transform.SetParent(holder, false);
        var trap = root.AddComponent<Trap>();

        var plateCentre = normal * (Face + PlateThickness / 2);
        var half = Abs(u) * hu + Abs(v) * hv + Abs(normal) * (PlateThickness / 2);
        var back = Visual(root, "BackPlate", ShapeMesh.BoxMesh("TrapPlate", plateCentre - half, plateCentre + half), Plate, trapLayer);
        trap.backplates = new[] { back };

        var idle = Visual(root, "Idle", Spikes(normal, u, v, hu, hv, 0.25f), Steel, trapLayer);
        var triggered = Visual(root, "Triggered", Spikes(normal, u, v, hu, hv, 0.8f), Blood, trapLayer);

        var trigger = new GameObject("Trigger") { layer = trapLayer };
        trigger.transform.SetParent(root.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = triggerSize;
        box.center = normal * (Face + Vector3.Dot(Abs(normal), triggerSize) / 2);
        var script = trigger.AddComponent<TrapTriggerScript>();
        script.deactivatedTrap = idle;
        script.activatedTrap = triggered;
        return root;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static GameObject Visual(GameObject root, string name, Mesh mesh, Color color, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().material = new Material(color);
        return go;
    }

    // A grid of small pyramids standing on the plate, pointing along the normal.
    private static Mesh Spikes(Vector3 normal, Vector3 u, Vector3 v, float hu, float hv, float height)
    {
        var m = new ShapeMesh(Vector3.Zero);
        // Traps go on many pieces of a large build: few, three-sided spikes keep their triangles down.
        const float step = 0.88f, baseHalf = 0.18f;
        float top = Face + PlateThickness;
        for (float a = -hu + step / 2; a < hu; a += step)
            for (float b = -hv + step / 2; b < hv; b += step)
                m.Spike(normal * top + u * a + v * b, u * baseHalf, v * baseHalf, normal * height);
        return m.Finish("Spikes");
    }
}

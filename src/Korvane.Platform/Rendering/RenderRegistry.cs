using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Which renderers draw and from where: opaque static ones in cell groups (every layer of a cell in one), the rest in one list.
/// Pure bookkeeping, kept up to date by the renderers' change hooks, so drawing never scans the scene.</summary>
internal static class RenderRegistry
{
    /// <summary>Edge of a batching cell on the ground, in metres.</summary>
    public const float CellSize = 25f;

    private static readonly List<MeshRenderer> dynamic = new();
    private static readonly Dictionary<(int, int), RenderGroup> groupsByKey = new();
    private static readonly List<RenderGroup> groups = new();
    private static readonly List<RenderGroup> retired = new();

    static RenderRegistry() => Mesh.staticUserEdited = MarkAllStaticDirty;

    /// <summary>Renderers drawn one by one (moving, transparent or not static).</summary>
    public static List<MeshRenderer> Dynamic => dynamic;

    /// <summary>Every batch group.</summary>
    public static List<RenderGroup> Groups => groups;

    /// <summary>Groups of a scene that was dropped; the drawing side frees their GPU copies.</summary>
    public static List<RenderGroup> Retired => retired;

    /// <summary>Puts a renderer where its current state says it belongs.</summary>
    public static void Refresh(MeshRenderer r)
    {
        var go = r.owner;
        r.filter = go?.GetComponent<MeshFilter>();
        var mesh = r.filter?.sharedMesh;
        bool live = r.enabled && !r.destroyed && go != null && go.activeInHierarchy && mesh != null && mesh.vertexCount > 0;
        if (!live) { LeaveGroup(r); LeaveDynamic(r); return; }
        if (!r.isStatic || r.color.a < 0.999f || r.hasVisualEffect) { LeaveGroup(r); JoinDynamic(r); return; }
        LeaveDynamic(r);
        var c = r.bounds.center;
        // All layers of a cell share one batch, so a cell costs a few draw calls whatever it holds; the batch keeps
        // its layers in ranges so a camera's culling mask still applies.
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (r.group != null && r.group.key == key)
        {
            r.group.dirty = true;
            if (!ReferenceEquals(r.batchedMesh, mesh))
            {
                if (r.batchedMesh != null) r.batchedMesh.staticUsers--;
                r.batchedMesh = mesh; mesh!.staticUsers++;
            }
            return;
        }
        LeaveGroup(r);
        if (!groupsByKey.TryGetValue(key, out var g))
        {
            g = new RenderGroup(key);
            groupsByKey[key] = g;
            groups.Add(g);
        }
        r.group = g;
        r.slot = g.members.Count;
        g.members.Add(r);
        g.dirty = true;
        r.batchedMesh = mesh; mesh!.staticUsers++;
    }

    private static void LeaveGroup(MeshRenderer r)
    {
        var g = r.group;
        if (g == null) return;
        int last = g.members.Count - 1;
        var moved = g.members[last];
        g.members[r.slot] = moved;
        moved.slot = r.slot;
        g.members.RemoveAt(last);
        g.dirty = true;
        r.group = null; r.slot = -1;
        if (r.batchedMesh != null) { r.batchedMesh.staticUsers--; r.batchedMesh = null; }
    }

    private static void JoinDynamic(MeshRenderer r)
    {
        if (r.inDynamic) return;
        r.inDynamic = true;
        r.slot = dynamic.Count;
        dynamic.Add(r);
    }

    private static void LeaveDynamic(MeshRenderer r)
    {
        if (!r.inDynamic) return;
        int last = dynamic.Count - 1;
        var moved = dynamic[last];
        dynamic[r.slot] = moved;
        moved.slot = r.slot;
        dynamic.RemoveAt(last);
        r.inDynamic = false; r.slot = -1;
    }

    /// <summary>Works out what drawing needs per mesh and keeps it with the mesh (the edge distances), for every mesh
    /// drawn now; pure data, so a worker can do it while the window opens.</summary>
    public static void PrepareMeshes()
    {
        foreach (var g in groups)
            foreach (var r in g.members)
                if (r.drawnMesh is { } m) MeshEdges.Of(m);
        foreach (var r in dynamic)
            if (r.drawnMesh is { } m) MeshEdges.Of(m);
    }

    /// <summary>A mesh used by batches changed in place: rebuild every batch (rare).</summary>
    public static void MarkAllStaticDirty()
    {
        foreach (var g in groups) g.dirty = true;
    }

    /// <summary>Drops every renderer of the old scene; GPU copies wait in <see cref="Retired"/>.</summary>
    public static void Reset()
    {
        foreach (var g in groups) if (g.gpu != null) retired.Add(g);
        groups.Clear(); groupsByKey.Clear(); dynamic.Clear();
    }
}

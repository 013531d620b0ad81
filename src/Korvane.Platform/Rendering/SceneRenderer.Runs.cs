using System.Numerics;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Platform.Rendering;

/// <summary>Batching: the runs of merged meshes sent each frame, and the GPU copies of the batches.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // A run of a merged mesh's indices to draw.
    private struct Run { public RlMesh mesh; public int start, count; public float distance; public bool grid; public int lookParts; public Bounds bounds; }
    // The grid layer (the ground, under everything) goes last: what stands on it is drawn first, so most of the
    // ground's pixels fail the depth test before they are shaded.
    private sealed class NearFirst : IComparer<Run>
    {
        public int Compare(Run a, Run b) => a.grid != b.grid ? a.grid.CompareTo(b.grid) : a.distance.CompareTo(b.distance);
    }
    private readonly List<Run> visibleRuns = new();
    private readonly NearFirst nearFirst = new();

    /// <summary>Most indices of left-out ranges a run sends anyway to join the ranges on either side: under a software
    /// renderer a draw call costs about as much as a few hundred triangles that face away.</summary>
    internal const int BridgeIndices = 768;

    // The ranges of a chunk the camera draws, joined into runs: ranges that follow one another in the index buffer,
    // and across a short stretch of ranges left out only for facing away or lying outside the view (sending those
    // changes no pixel). A range of a layer the camera does not draw, or a buried one, always ends a run.
    private void AddVisibleRuns(RlMesh mesh, RenderGroup.Chunk data, float distance, int lookParts, int mask, in Frustum frustum, Vector3 eye)
    {
        int runStart = 0, runEnd = 0; bool runGrid = false, open = false;
        var runBounds = default(Bounds);
        var ranges = data.ranges;
        for (int k = 0; k < ranges.Count; k++)
        {
            var r = ranges[k];
            if (r.count == 0) continue;
            if (!Wanted(r, mask))
            {
                if (open) AddRun(mesh, runStart, runEnd, distance, lookParts, runGrid, runBounds);
                open = false;
                continue;
            }
            if (!InSight(r, frustum, eye)) continue;
            bool grid = r.layer == RenderSettings.gridLayer;
            if (open && grid == runGrid && r.start - runEnd <= BridgeIndices) { runEnd = r.start + r.count; runBounds.Encapsulate(r.bounds); continue; }
            if (open) AddRun(mesh, runStart, runEnd, distance, lookParts, runGrid, runBounds);
            runStart = r.start; runEnd = r.start + r.count; runGrid = grid; open = true; runBounds = r.bounds;
        }
        if (open) AddRun(mesh, runStart, runEnd, distance, lookParts, runGrid, runBounds);
    }

    private void AddRun(RlMesh mesh, int start, int end, float distance, int lookParts, bool grid, Bounds bounds) =>
        visibleRuns.Add(new Run { mesh = mesh, start = start, count = end - start, distance = distance, lookParts = lookParts, grid = grid, bounds = bounds });

    // A range this camera may draw at all: its layer is drawn and it is not buried by a drawn layer.
    private static bool Wanted(in RenderGroup.Range r, int mask) =>
        (mask & (1 << r.layer)) != 0 && !(skipBuried && r.hiddenBy >= 0 && (mask & (1 << r.hiddenBy)) != 0);

    /// <summary>Whether a camera with this culling mask at this eye needs a range: its layer is drawn, the layer of the
    /// boxes burying it is not, and it may face the eye and lies in the view.</summary>
    internal static bool Draws(in RenderGroup.Range r, int mask, in Frustum frustum, Vector3 eye) =>
        r.count > 0 && Wanted(r, mask) && InSight(r, frustum, eye);

    // A range that may face the eye and lies in the view (always, while sides are kept whole for comparison).
    private static bool InSight(in RenderGroup.Range r, in Frustum frustum, Vector3 eye) =>
        !skipHiddenSides || (RenderGroup.MaySee(r.side, r.bounds, eye) && frustum.Intersects(r.bounds));

    // Merged meshes are in world space and untinted: the matrices and colour are set once for all their runs.
    private static void BeginRuns(Shader program)
    {
        Rlgl.EnableShader(program.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(program.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int model = program.Locs[(int)ShaderLocationIndex.MatrixModel], normal = program.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Identity);
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);
        var white = new Vector4(1, 1, 1, 1);
        int diffuse = program.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void DrawRun(in Run c)
    {
        if (!Rlgl.EnableVertexArray(c.mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(c.start, c.count, null);
        Rlgl.DisableVertexArray();
    }

    private static void EndRuns() => Rlgl.DisableShader();

    private static RlMesh UploadChunk(RenderGroup.Chunk c)
    {
        var rm = new RlMesh { VertexCount = c.vertexCount, TriangleCount = c.triangleCount };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(c.positions.Length * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(c.normals.Length * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)c.colors.Length);
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, c.indices.Length) * sizeof(ushort)));
        rm.Tangents = (float*)Raylib.MemAlloc((uint)(c.edges.Length * sizeof(float)));
        c.edges.AsSpan().CopyTo(new Span<float>(rm.Tangents, c.edges.Length));
        c.positions.AsSpan().CopyTo(new Span<float>(rm.Vertices, c.positions.Length));
        c.normals.AsSpan().CopyTo(new Span<float>(rm.Normals, c.normals.Length));
        c.colors.AsSpan().CopyTo(new Span<byte>(rm.Colors, c.colors.Length));
        c.indices.AsSpan().CopyTo(new Span<ushort>(rm.Indices, c.indices.Length));
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // Counts every change of the batches' GPU copies, so what was drawn from them can tell it is out of date.
    private int batchesVersion;

    private void Rebuild(RenderGroup g)
    {
        batchesVersion++;
        FreeGroup(g);
        var built = g.Build();
        var gc = new GpuChunks { largest = LargestMember(g) };
        foreach (var c in built)
        {
            gc.chunks.Add((UploadChunk(c), c));
            // The GPU has the vertices now; only the sides' ranges and boxes are kept.
            c.positions = Array.Empty<float>(); c.normals = Array.Empty<float>(); c.edges = Array.Empty<float>();
            c.colors = Array.Empty<byte>(); c.indices = Array.Empty<ushort>();
        }
        g.gpu = gc;
    }

    private static void FreeGroup(RenderGroup g)
    {
        if (g.gpu is GpuChunks old) foreach (var (m, _) in old.chunks) Raylib.UnloadMesh(m);
        g.gpu = null;
    }

    private void ReleaseRetired()
    {
        var r = RenderRegistry.Retired;
        if (r.Count == 0) return;
        foreach (var g in r) FreeGroup(g);
        batchesVersion++;
        r.Clear();
    }
}

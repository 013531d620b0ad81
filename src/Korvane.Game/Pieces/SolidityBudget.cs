using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using System.Numerics;

namespace Korvane.Game.Pieces;

/// <summary>How many clock-driven parts may turn solid in one frame. Turning solid makes one physics shape per mesh
/// triangle; a loaded build has tens of thousands of parts whose clocks run out in the same frame, which would stall
/// that frame for a third of a second. When more triangles are due in a frame than <see cref="TrianglesPerFrame"/>,
/// the parts nearest the player go first and the rest follow in the next frames, nearest first; below that nothing is
/// held back, so a part placed in play turns solid on the same frame as ever. Contact with the player makes a part
/// solid at once and does not go through this.</summary>
public static class SolidityBudget
{
    /// <summary>Triangles of parts whose clock ran out that may turn solid in one frame before the budget binds.</summary>
    public const int TrianglesPerFrame = 3000;

    // Placed floor, ramp and roof parts whose clock runs, and the order they started it in (ties in distance go by it).
    private static readonly Dictionary<BuildingPart, long> waiting = new();
    // Triangles of the waiting parts that were due once.
    private static readonly Dictionary<BuildingPart, int> sizes = new();
    private static long nextOrder;
    private static int plannedFrame = -1;
    // Null: every due part may turn solid this frame.
    private static HashSet<BuildingPart>? granted;
    private static readonly HashSet<BuildingPart> grantSet = new();
    private static readonly List<(float distance, long order, int triangles, BuildingPart part)> due = new();
    // While the budget binds: the parts that were due when it began, nearest first, and how far the frames got.
    private static readonly List<(int triangles, BuildingPart part)> queue = new();
    private static int cursor;

    static SolidityBudget() => ResetRegistry.Register(Reset);

    /// <summary>Forgets every waiting part; for a new scene.</summary>
    public static void Reset()
    {
        waiting.Clear();
        sizes.Clear();
        nextOrder = 0;
        plannedFrame = -1;
        granted = null;
        grantSet.Clear();
        due.Clear();
        queue.Clear();
        cursor = 0;
    }

    /// <summary>Parts whose clock runs and that are not solid yet.</summary>
    public static int WaitingCount => waiting.Count;

    /// <summary>A part's clock runs this frame: it may ask to turn solid from now on (a part already waiting keeps its place).</summary>
    public static void Enter(BuildingPart part)
    {
        if (waiting.TryAdd(part, nextOrder)) nextOrder++;
    }

    /// <summary>The part is solid, a wall, or gone: it no longer waits.</summary>
    public static void Leave(BuildingPart part)
    {
        if (waiting.Remove(part)) sizes.Remove(part);
    }

    /// <summary>True when a part whose clock ran out may turn solid in this frame. The first ask of a frame counts the
    /// due parts; only when their triangles exceed the budget are the nearest picked and the others told to wait.</summary>
    public static bool Allows(BuildingPart part)
    {
        if (plannedFrame != Time.frameCount)
        {
            plannedFrame = Time.frameCount;
            Plan();
        }
        return granted == null || granted.Contains(part);
    }

    private static void Plan()
    {
        if (cursor < queue.Count && TakeFromQueue()) return;
        queue.Clear();
        cursor = 0;
        granted = null;
        var pb = PieceHost.Live;
        var from = pb != null ? pb.PlayerTransform.position : Vector3.Zero;
        int triangles = 0;
        due.Clear();
        foreach (var (p, order) in waiting)
        {
            if (!IsDue(p)) continue;
            if (!sizes.TryGetValue(p, out int t)) sizes[p] = t = Triangles(p);
            triangles += t;
            due.Add((Vector3.DistanceSquared(p.transform.position, from), order, t, p));
        }
        if (triangles > TrianglesPerFrame)
        {
            // Sorted once: the following frames take the next nearest from this list, without counting again. A part
            // that comes due meanwhile waits until the list is used up, then the due parts are counted afresh.
            due.Sort((a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.order.CompareTo(b.order));
            foreach (var (_, _, t, p) in due) queue.Add((t, p));
            TakeFromQueue();
        }
        due.Clear();
    }

    // Grants the next nearest parts still waiting, up to the budget; false when none is left.
    private static bool TakeFromQueue()
    {
        granted = grantSet;
        granted.Clear();
        int used = 0;
        for (; cursor < queue.Count; cursor++)
        {
            var (t, p) = queue[cursor];
            if (!waiting.ContainsKey(p)) continue;
            // The nearest part always goes, however big, so the list always moves.
            if (granted.Count > 0 && used + t > TrianglesPerFrame) break;
            granted.Add(p);
            used += t;
        }
        if (granted.Count > 0) return true;
        granted = null;
        return false;
    }

    // What its own Update would turn solid this frame.
    private static bool IsDue(BuildingPart p) =>
        p.isActiveAndEnabled && !p.IsAsleep(FrameHook.Update) && p.isPlaced && !p.isColliderActive
        && p.buildingType != BuildingType.Wall && p.timeNoTouching > BuildingPart.ClearTime;

    private static int Triangles(BuildingPart p)
    {
        int n = 0;
        foreach (var c in p.GetComponents<MeshCollider>())
            if (c.sharedMesh != null) n += c.sharedMesh.triangles.Length / 3;
        return Math.Max(n, 1);
    }
}

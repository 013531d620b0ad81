using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Our own walk over Jitter2's broadphase tree: no delegate per candidate, no list of candidates, one reused stack.
    private int[] walkStack = new int[64];

    private void PushWalk(ref int top, int node)
    {
        if (top == walkStack.Length) Array.Resize(ref walkStack, top * 2);
        walkStack[top++] = node;
    }

    /// <summary>Leaves whose tree box a segment touches, in walk order; inverse direction components are never infinite.</summary>
    internal int WalkRay(Vector3 origin, Vector3 invDir, float maxT, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return 0;
        int top = 0;
        PushWalk(ref top, root);
        while (top > 0)
        {
            int i = walkStack[--top];
            ref readonly var node = ref tree.Nodes[i];
            if (!SegmentTouches(node.ExpandedBox, origin, invDir, maxT)) continue;
            if (node.IsLeaf) { into.Add(node.Proxy!); continue; }
            PushWalk(ref top, node.Right);
            PushWalk(ref top, node.Left);
        }
        return into.Count;
    }

    /// <summary>Leaves whose tree box overlaps a world box, in walk order.</summary>
    internal int WalkBox(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return 0;
        int top = 0;
        PushWalk(ref top, root);
        while (top > 0)
        {
            int i = walkStack[--top];
            ref readonly var node = ref tree.Nodes[i];
            ref readonly var b = ref node.ExpandedBox;
            if (b.Min.X > box.Max.X || b.Max.X < box.Min.X || b.Min.Y > box.Max.Y || b.Max.Y < box.Min.Y
                || b.Min.Z > box.Max.Z || b.Max.Z < box.Min.Z) continue;
            if (node.IsLeaf) { into.Add(node.Proxy!); continue; }
            PushWalk(ref top, node.Right);
            PushWalk(ref top, node.Left);
        }
        return into.Count;
    }

    private static bool SegmentTouches(in TreeBox b, Vector3 o, Vector3 inv, float maxT)
    {
        float ax = (b.Min.X - o.X) * inv.X, bx = (b.Max.X - o.X) * inv.X;
        float ay = (b.Min.Y - o.Y) * inv.Y, by = (b.Max.Y - o.Y) * inv.Y;
        float az = (b.Min.Z - o.Z) * inv.Z, bz = (b.Max.Z - o.Z) * inv.Z;
        float enter = MathF.Max(MathF.Max(MathF.Min(ax, bx), MathF.Min(ay, by)), MathF.Max(MathF.Min(az, bz), 0f));
        float exit = MathF.Min(MathF.Min(MathF.Max(ax, bx), MathF.Max(ay, by)), MathF.Min(MathF.Max(az, bz), maxT));
        return enter <= exit;
    }

    /// <summary>1/d per axis, with zero components replaced by a tiny signed value so slab tests never see 0 * infinity.</summary>
    internal static Vector3 SafeInverse(Vector3 d)
    {
        static float Inv(float x) => 1f / (MathF.Abs(x) < 1e-30f ? (x < 0f ? -1e-30f : 1e-30f) : x);
        return new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
    }
}

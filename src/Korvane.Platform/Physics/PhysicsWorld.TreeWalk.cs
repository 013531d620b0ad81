using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Our own walk over the broadphase tree (Jitter2's, or the query tree with the rigid bodies' shapes beside it): no
    // delegate per candidate, no list of candidates, one reused stack.
    private int[] walkStack = new int[64];

    private void PushWalk(ref int top, int node)
    {
        if (top == walkStack.Length) Array.Resize(ref walkStack, top * 2);
        walkStack[top++] = node;
    }

    // Beside the stack: where a ray enters and leaves each pushed node's box, so no box is tested twice.
    private float[] rayEnter = new float[64], rayExit = new float[64];

    private void PushRay(ref int top, int node, float enter)
    {
        if (top == rayEnter.Length) Array.Resize(ref rayEnter, top * 2);
        rayEnter[top] = enter;
        PushWalk(ref top, node);
    }

    private void PushSpan(ref int top, int node, float enter, float exit)
    {
        if (top == rayExit.Length) Array.Resize(ref rayExit, top * 2);
        rayExit[top] = exit;
        PushRay(ref top, node, enter);
    }

    /// <summary>Leaves whose tree box a segment touches, in walk order (the order of Jitter2's own queries).</summary>
    internal int WalkRay(Vector3 origin, Vector3 invDir, float maxT, List<IDynamicTreeProxy> into)
        => Walk(new SegmentTest(origin, invDir, maxT), into);

    /// <summary>Leaves whose tree box overlaps a world box, in the order Jitter2's own query lists them.</summary>
    internal int WalkBox(in JBoundingBox box, List<IDynamicTreeProxy> into) => Walk(new BoxTest(box), into);

    private interface IBoxTest { bool Touches(in TreeBox b); }

    private readonly struct SegmentTest(Vector3 origin, Vector3 invDir, float maxT) : IBoxTest
    {
        public bool Touches(in TreeBox b) => SegmentTouches(b, origin, invDir, maxT);
    }

    private readonly struct BoxTest(JBoundingBox box) : IBoxTest
    {
        public bool Touches(in TreeBox b) => !(b.Min.X > box.Max.X || b.Max.X < box.Min.X || b.Min.Y > box.Max.Y
            || b.Max.Y < box.Min.Y || b.Min.Z > box.Max.Z || b.Max.Z < box.Min.Z);
    }

    // The test is a type argument, so each walk is compiled with its own test inlined.
    private int Walk<T>(in T test, List<IDynamicTreeProxy> into) where T : struct, IBoxTest
    {
        into.Clear();
        var walked = WalkTree;
        int root = walked.Root;
        if (root != DynamicTree.NullNode)
        {
            int top = 0;
            PushWalk(ref top, root);
            while (top > 0)
            {
                int i = walkStack[--top];
                ref readonly var node = ref walked.Nodes[i];
                if (!test.Touches(node.ExpandedBox)) continue;
                if (node.IsLeaf) { into.Add(ShapeOf(node.Proxy!)); continue; }
                PushWalk(ref top, node.Left);
                PushWalk(ref top, node.Right);
            }
        }
        if (UsesQueryTree)
            foreach (var rb in bodies)
                foreach (var s in rb.body!.Shapes)
                {
                    var wb = s.WorldBoundingBox;
                    if (test.Touches(new TreeBox(in wb))) into.Add(s);
                }
        return into.Count;
    }

    private static bool SegmentTouches(in TreeBox b, Vector3 o, Vector3 inv, float maxT) => SegmentSpan(b, o, inv, maxT, out _, out _);

    /// <summary>Whether a segment touches a tree box, and where it enters and leaves it.</summary>
    private static bool SegmentSpan(in TreeBox b, Vector3 o, Vector3 inv, float maxT, out float enter, out float exit)
    {
        enter = 0f; exit = maxT;
        return Slab(b.Min.X, b.Max.X, o.X, inv.X, ref enter, ref exit)
            && Slab(b.Min.Y, b.Max.Y, o.Y, inv.Y, ref enter, ref exit)
            && Slab(b.Min.Z, b.Max.Z, o.Z, inv.Z, ref enter, ref exit);
    }

    /// <summary>One axis of a slab test, edges included; an infinite inverse marks a ray parallel to the slab.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float lo, float hi, float o, float inv, ref float enter, ref float exit)
    {
        if (float.IsInfinity(inv)) return o >= lo && o <= hi;
        float a = (lo - o) * inv, c = (hi - o) * inv;
        if (a > c) (a, c) = (c, a);
        if (a > enter) enter = a;
        if (c < exit) exit = c;
        return enter <= exit;
    }

    /// <summary>1/d per axis; an axis the ray does not move along gets an infinity, which the slab tests treat as parallel.</summary>
    internal static Vector3 SafeInverse(Vector3 d)
    {
        static float Inv(float x) => x == 0f ? float.PositiveInfinity : 1f / x;
        return new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
    }
}

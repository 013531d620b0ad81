using System.Numerics;
using Jitter2.Collision;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Moving or inserting a static body makes Jitter2 walk every tree leaf its box overlaps, so a large box moved during a
    // frame (the projection planes move several times a frame over a build of thousands of pieces) cost the frame time in
    // proportion to the build. Static boxes that are added or moved between two steps are kept out of the tree as
    // "loose" boxes: queries test them in closed form at their current pose, and the next step puts the live ones in the
    // tree, so contacts see them as before. A box that goes away before the step never touches the tree.
    private readonly List<Collider> looseBoxes = new();
    private bool settling;

    /// <summary>Static box colliders held outside the broadphase tree until the next step (for tests).</summary>
    internal int LooseCount => looseBoxes.Count;

    private bool TryLoosen(Collider c, Vector3 framePos, Quaternion frameRot)
    {
        if (settling || c is not BoxCollider || c.shapes.Count != 1 || c.shapes[0] is not ColliderBoxShape) return false;
        if (!c.loose)
        {
            Unregister(c);
            c.loose = true;
            looseBoxes.Add(c);
        }
        c.carrier = null;
        c.staticPos = framePos;
        c.staticRot = frameRot;
        c.staticTurned = !frameRot.IsIdentity;
        return true;
    }

    private bool DropLoose(Collider c)
    {
        if (!c.loose) return false;
        c.loose = false;
        looseBoxes.Remove(c);
        return true;
    }

    /// <summary>Before a step: every loose box that is still live goes into the tree.</summary>
    private void SettleLoose()
    {
        if (looseBoxes.Count == 0) return;
        settling = true;
        try
        {
            foreach (var c in looseBoxes)
            {
                c.loose = false;
                if (c.IsLive && c.world == this) Register(c, null, c.staticPos, c.staticRot);
            }
            looseBoxes.Clear();
        }
        finally { settling = false; }
    }

    /// <summary>Adds the loose boxes to a query's candidates; their exact tests follow with the tree's.</summary>
    private void AddLooseCandidates(List<IDynamicTreeProxy> into)
    {
        foreach (var c in looseBoxes) into.Add(c.shapes[0]);
    }

    /// <summary>The nearest loose box a ray hits before <paramref name="maxT"/>.</summary>
    private bool NearestLoose(Vector3 origin, Vector3 direction, float maxT, out Collider? best, out float bestT, out Vector3 bestNormal)
    {
        best = null; bestT = maxT; bestNormal = default;
        foreach (var c in looseBoxes)
        {
            var box = (ColliderBoxShape)c.shapes[0];
            if (!Accepts(box)) continue;
            var inv = Quaternion.Conjugate(c.staticRot);
            var o = c.staticTurned ? Vector3.Transform(origin - c.staticPos, inv) : origin - c.staticPos;
            var d = c.staticTurned ? Vector3.Transform(direction, inv) : direction;
            if (!FastShapes.RayBox(o, d, box.Half, bestT, out float t, out var local)) continue;
            if (best != null && t == bestT && c.id > best.id) continue;
            best = c; bestT = t;
            bestNormal = c.staticTurned ? Vector3.Transform(local, c.staticRot) : local;
        }
        return best != null;
    }
}

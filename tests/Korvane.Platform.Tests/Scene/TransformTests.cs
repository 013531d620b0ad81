/*
 * Pins down the transform hierarchy's arithmetic and its structural rules. Each test builds a
 * small tree of GameObjects, sets poses on the parents and reads the results back through the
 * children, so local values go in and world values come out, or the reverse. Positions and
 * directions are compared through Near, while child order, lookup and the ban on cycles are
 * checked exactly.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

public class TransformTests
{
    public TransformTests() => EngineReset.ResetAll();

    /// <summary>
    /// Compares by distance, since rotations through sines and cosines leave rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_pose_composes_with_the_parent()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.eulerAngles = new Vector3(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the 90 degree
        // yaw turns it to (2, 0, 0), and the parent's (10, 0, 0) makes (12, 0, 0).
        Near(new Vector3(12, 0, 0), c.transform.position);
        Near(Vector3.UnitX, c.transform.forward);
        Near(new Vector3(0, 0, 1), c.transform.InverseTransformPoint(c.transform.position) + new Vector3(0, 0, 1));
        Near(new Vector3(12, 0, 0), p.transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), p.transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction ignores scale and position, so the result has length 1 although the parent's
        // scale is 2.
        Near(Vector3.UnitX, p.transform.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(5, 1, 0);
        p.transform.eulerAngles = new Vector3(0, 180, 0);
        var a = new GameObject("a");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.SetParent(p.transform, true);
        Near(new Vector3(1, 2, 3), a.transform.position);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 2, 3);
        b.transform.SetParent(p.transform, false);
        Near(new Vector3(1, 2, 3), b.transform.localPosition);
        // The half turn makes (1, 2, 3) into (-1, 2, -3), and adding (5, 1, 0) gives (4, 3, -3).
        Near(new Vector3(4, 3, -3), b.transform.position);
        // Moving the parent moves the children at once.
        p.transform.position += new Vector3(0, 10, 0);
        Near(new Vector3(4, 13, -3), b.transform.position);
    }

    [Fact]
    public void Children_keep_their_order_and_find_looks_at_direct_children_only()
    {
        var p = new GameObject("p");
        var names = new[] { "0", "1", "EditLayout" };
        foreach (var n in names) new GameObject(n).transform.SetParent(p.transform, false);
        var grand = new GameObject("deep");
        grand.transform.SetParent(p.transform.GetChild(1), false);
        Assert.Equal(names, Enumerable.Range(0, p.transform.childCount).Select(i => p.transform.GetChild(i).name));
        Assert.NotNull(p.transform.Find("EditLayout"));
        Assert.Null(p.transform.Find("deep"));
        // A slash steps down one level per name, which is how Find reaches a grandchild.
        Assert.Same(grand.transform, p.transform.Find("1/deep"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // b already hangs under a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}

/*
 * Checks that EngineObject.Instantiate makes a deep copy whose internal references are rewired to
 * the copy. One test fills Holder's reference and collection fields on an inactive template,
 * copies it to a given pose and compares the result with the template. The other copies an active
 * component straight under a parent. Both read the counter that Awake raises, which is copied like
 * other fields, to tell whether and when the copy woke.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

public class InstantiateTests
{
    /// <summary>
    /// The flag is set after ResetAll so that the reset cannot undo it.
    /// </summary>
    public InstantiateTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    public sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Holder? self;
        public Transform? outside;
        public GameObject[] parts = Array.Empty<GameObject>();
        public List<Holder> holders = new();
        public int[] numbers = Array.Empty<int>();
        public int awakeCount;
        public override void Awake() => awakeCount++;
    }

    [Fact]
    public void References_into_the_template_point_at_the_copy_and_outside_ones_stay()
    {
        var outside = new GameObject("world");
        var template = new GameObject("Wall");
        // Deactivated before the component is added, so Awake does not run on the template and the
        // counter that gets copied is still 0.
        template.SetActive(false);
        template.layer = 12;
        template.tag = "Player";
        var shape = new GameObject("0"); shape.transform.SetParent(template.transform, false);
        shape.transform.localPosition = new Vector3(0, 1, 0);
        var h = template.AddComponent<Holder>();
        h.child = shape; h.self = h; h.outside = outside.transform;
        h.parts = new[] { shape, outside };
        h.holders = new List<Holder> { h };
        h.numbers = new[] { 1, 2 };

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(copy.transform.GetChild(0).gameObject, ch.child);
        Assert.Same(ch, ch.self);
        Assert.Same(outside.transform, ch.outside);
        // One array mixes both cases: element 0 lies inside the template and is remapped, element
        // 1 lies outside and is kept.
        Assert.Same(copy.transform.GetChild(0).gameObject, ch.parts[0]);
        Assert.Same(outside, ch.parts[1]);
        Assert.NotSame(h.parts, ch.parts);
        Assert.Same(ch, ch.holders[0]);
        ch.numbers[0] = 9;
        Assert.Equal(1, h.numbers[0]);
        // Copies carry names, flags, layers, tags and poses.
        Assert.Equal("Wall", copy.name);
        Assert.False(copy.activeSelf);
        Assert.Equal(12, copy.layer);
        Assert.Equal("Player", copy.tag);
        // The copied root stands at (5, 0, 0) and the child's local (0, 1, 0) adds to it.
        Assert.Equal(new Vector3(5, 1, 0), copy.transform.GetChild(0).position);
        // The inactive copy has not woken; activation wakes it once.
        Assert.Equal(0, ch.awakeCount);
        copy.SetActive(true);
        Assert.Equal(1, ch.awakeCount);
        Assert.Equal(0, h.awakeCount);
    }

    [Fact]
    public void Copy_under_a_parent_and_copy_of_a_component()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 10, 0);
        var t = new GameObject("t");
        var h = t.AddComponent<Holder>();
        var c = EngineObject.Instantiate(h, parent.transform);
        Assert.Same(parent.transform, c.transform.parent);
        // The local pose (0, 0, 0) is kept under the parent, which gives y = 10 in the world.
        Assert.Equal(new Vector3(0, 10, 0), c.transform.position);
        Assert.Equal(h.awakeCount + 1, c.awakeCount); // fields are copied, then the active copy wakes at once
    }
}

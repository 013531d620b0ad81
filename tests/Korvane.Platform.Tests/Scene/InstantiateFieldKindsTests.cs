/*
 * Pins down, field kind by field kind, what Instantiate does with a component's data. Fixture
 * builds a small tree whose Kinds component refers to its own child, to itself and to an object
 * outside the tree, through many shapes of field. Tests copy the tree and check identity: Same on
 * the copy's child means remapped, NotSame on a container means it was copied, and Same on the
 * template's value means shared. The last test makes a copy while another copy is waking, to show
 * that the two keep their references apart.
 */
using System.Collections;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

/// <summary>Each kind of field a copy treats differently: what is remapped, what is copied, what is shared.</summary>
public class InstantiateFieldKindsTests
{
    public InstantiateFieldKindsTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    /// <summary>
    /// As a struct without its own Equals, it is compared field by field, so Assert.Equal on two
    /// links also checks which object target refers to.
    /// </summary>
    public struct Link { public GameObject? target; public int n; }

    /// <summary>
    /// Adds nothing to List, yet its type is no longer List&lt;GameObject&gt; itself, and that is
    /// enough for a copy to share it.
    /// </summary>
    public sealed class DerivedList : List<GameObject> { }

    public abstract class HolderBase : Behaviour
    {
        /// <summary>
        /// Private to the base class: reflection over the fields of Kinds does not return it, so a
        /// copy that looked only at the derived type would miss it.
        /// </summary>
        private GameObject? hiddenChild;
        /// <summary>
        /// Readonly, but the copy must still end up with a list of its own.
        /// </summary>
        private readonly List<Transform> ownTransforms = new();
        public GameObject? HiddenChild { get => hiddenChild; set => hiddenChild = value; }
        public List<Transform> OwnTransforms => ownTransforms;
    }

    public sealed class Kinds : HolderBase
    {
        public Link[] links = Array.Empty<Link>();
        public List<Link> linkList = new();
        public List<Kinds?> peers = new();
        public GameObject[][] jagged = Array.Empty<GameObject[]>();
        public List<List<GameObject>> nested = new();
        public object? boxed;
        public IList? asInterface;
        public IReadOnlyList<GameObject>? readOnly;
        public Component[] covariant = Array.Empty<Component>();
        public DerivedList derived = new();
        public GameObject[,] grid = new GameObject[1, 1];
        public List<int> counts = new();
        public string label = "";
        public Action? callback;
    }

    private static (GameObject template, GameObject child, GameObject outside, Kinds k) Fixture()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("t");
        var child = new GameObject("c");
        child.transform.SetParent(template.transform, false);
        var k = template.AddComponent<Kinds>();
        k.HiddenChild = child;
        k.OwnTransforms.Add(child.transform);
        k.OwnTransforms.Add(outside.transform);
        k.links = new[] { new Link { target = child, n = 3 } };
        k.linkList.Add(new Link { target = child, n = 4 });
        // A reference to the component itself and a null: the copy must hold itself in the first
        // place and keep the null in the second.
        k.peers.Add(k); k.peers.Add(null);
        k.jagged = new[] { new[] { child, outside } };
        k.nested.Add(new List<GameObject> { child });
        k.asInterface = new List<GameObject> { child };
        k.readOnly = new[] { child };
        // The field is declared Component[] but holds a Transform[]; the copy has to be built from
        // the array's real type.
        k.covariant = new Transform[] { child.transform };
        k.derived.Add(child);
        k.grid[0, 0] = child;
        k.counts.Add(7);
        k.label = "wall";
        k.callback = () => { };
        return (template, child, outside, k);
    }

    [Fact]
    public void Private_base_fields_and_nested_collections_point_into_the_copy()
    {
        var (template, child, outside, k) = Fixture();
        var copy = EngineObject.Instantiate(template);
        var ck = copy.GetComponent<Kinds>()!;
        var cc = copy.transform.GetChild(0).gameObject;

        Assert.Same(cc, ck.HiddenChild);
        Assert.NotSame(k.OwnTransforms, ck.OwnTransforms);
        // The order is kept: the child's transform becomes the copy's, while the outside one is
        // the same object in both lists.
        Assert.Equal(new[] { cc.transform, outside.transform }, ck.OwnTransforms);
        Assert.Equal(new Kinds?[] { ck, null }, ck.peers);
        Assert.NotSame(k.jagged[0], ck.jagged[0]);
        Assert.Equal(new[] { cc, outside }, ck.jagged[0]);
        Assert.NotSame(k.nested[0], ck.nested[0]);
        Assert.Same(cc, ck.nested[0][0]);
        var covariant = Assert.IsType<Transform[]>(ck.covariant);
        Assert.Same(cc.transform, covariant[0]);
        // Fields of a general type go by what they hold.
        Assert.Same(cc, Assert.IsType<List<GameObject>>(ck.asInterface)[0]);
        Assert.Same(cc, Assert.IsType<GameObject[]>(ck.readOnly)[0]);
        // Writes to the copy and reads the template: 7 would have become 8 if the list of numbers
        // were shared.
        ck.counts[0] = 8;
        Assert.Equal(7, k.counts[0]);
        Assert.Same(child, k.HiddenChild);
    }

    [Theory]
    [InlineData("object holding an object of the tree")]
    [InlineData("object holding an array")]
    [InlineData("object holding a list")]
    public void A_field_of_type_object_is_remapped_by_what_it_holds(string held)
    {
        var (template, child, _, k) = Fixture();
        k.boxed = held switch
        {
            "object holding an object of the tree" => child,
            "object holding an array" => new object[] { child },
            _ => new List<object> { child },
        };
        var copy = EngineObject.Instantiate(template);
        var cc = copy.transform.GetChild(0).gameObject;
        var got = copy.GetComponent<Kinds>()!.boxed;
        Assert.NotSame(k.boxed, got);
        // Arrays and lists both implement IList, so one line checks all three cases: the first
        // element of a container, or the held object itself.
        Assert.Same(cc, got is IList l ? l[0] : got);
    }

    [Fact]
    public void Structs_derived_lists_grids_and_plain_references_are_shared_as_they_are()
    {
        var (template, child, _, k) = Fixture();
        var ck = EngineObject.Instantiate(template).GetComponent<Kinds>()!;
        // Arrays and lists of structs are copied; the structs' own references are not remapped.
        Assert.NotSame(k.links, ck.links);
        // target is still the template's child, not the copy's, although the array around it is
        // new.
        Assert.Equal(new Link { target = child, n = 3 }, ck.links[0]);
        Assert.NotSame(k.linkList, ck.linkList);
        Assert.Equal(new Link { target = child, n = 4 }, ck.linkList[0]);
        Assert.Same(k.derived, ck.derived);
        Assert.Same(k.grid, ck.grid);
        Assert.Same(k.label, ck.label);
        Assert.Same(k.callback, ck.callback);
    }

    [Fact]
    public void A_copy_of_a_copy_points_into_itself_and_a_copied_subtree_keeps_references_above_it()
    {
        var (template, _, _, _) = Fixture();
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(first);
        var sk = second.GetComponent<Kinds>()!;
        // The first copy's fields point into the first copy, so the second must be remapped from
        // there and not from the template.
        Assert.Same(second.transform.GetChild(0).gameObject, sk.HiddenChild);
        Assert.Same(sk, sk.peers[0]);

        var inner = new GameObject("inner");
        inner.transform.SetParent(template.transform, false);
        var ik = inner.AddComponent<Kinds>();
        ik.HiddenChild = template;
        ik.peers.Add(ik);
        var copied = EngineObject.Instantiate(ik);
        Assert.NotSame(ik, copied);
        // template is the parent of the copied object and so lies outside what is copied; the
        // reference stays, while peers[0], which is inside, is remapped.
        Assert.Same(template, copied.HiddenChild);
        Assert.Same(copied, copied.peers[0]);
        // Without a parent argument the copy lands at the top of the scene, not beside the object
        // it came from.
        Assert.Null(copied.transform.parent);
    }

    public sealed class Spawner : Behaviour
    {
        public static GameObject? spawnTemplate;
        public GameObject? self;
        public GameObject? spawned;
        public override void Awake()
        {
            // Reads self during Awake, so the copy's fields must be in place before it wakes. The
            // nested Instantiate then runs inside the outer one.
            if (spawnTemplate != null && self != spawnTemplate) spawned = Instantiate(spawnTemplate);
        }
    }

    [Fact]
    public void A_copy_made_while_a_copy_wakes_does_not_disturb_either()
    {
        var inner = new GameObject("inner");
        inner.SetActive(false);
        var innerChild = new GameObject("ic");
        innerChild.transform.SetParent(inner.transform, false);
        var ik = inner.AddComponent<Kinds>();
        ik.HiddenChild = innerChild;
        var outer = new GameObject("outer");
        outer.SetActive(false);
        // Added while outer is inactive, so Awake waits until self and spawnTemplate are set.
        var s = outer.AddComponent<Spawner>();
        s.self = outer;
        // Static, so it is cleared in the finally block; otherwise a Spawner in a later test would
        // still spawn from this object.
        Spawner.spawnTemplate = inner;
        try
        {
            outer.SetActive(true); // the template wakes first and spawns one copy
            var copy = EngineObject.Instantiate(outer);
            var cs = copy.GetComponent<Spawner>()!;
            Assert.Same(copy, cs.self);
            Assert.NotNull(cs.spawned);
            // The copy first takes over the template's spawned reference, which lies outside the
            // tree; its own Awake then replaces it with a new object.
            Assert.NotSame(s.spawned, cs.spawned);
            Assert.Same(cs.spawned!.transform.GetChild(0).gameObject, cs.spawned.GetComponent<Kinds>()!.HiddenChild);
        }
        finally { Spawner.spawnTemplate = null; }
    }
}

using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

public class CopyOnDemandTests
{
    public CopyOnDemandTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    public sealed class Part : Behaviour
    {
        public Part? root;
        public GameObject? sibling;
        public Transform? inside;
        public GameObject? outside;
        public Part[] others = Array.Empty<Part>();
        public int value;
        public int awakeCount;
        public override void Awake() => awakeCount++;
    }

    // root (Part) ─ "Shown" (active) ─ "Hidden" (inactive, marked) ─ "Grip" below it, each with a Part.
    private static (GameObject template, GameObject outside) Template(bool mark = true)
    {
        var outside = new GameObject("world");
        var root = new GameObject("Piece") { layer = 9, tag = "Player" };
        root.SetActive(false);
        var rootPart = root.AddComponent<Part>();
        var shown = new GameObject("Shown");
        shown.transform.SetParent(root.transform, false);
        var hidden = new GameObject("Hidden") { layer = 11, copyOnDemand = mark };
        hidden.transform.SetParent(root.transform, false);
        hidden.transform.localPosition = new Vector3(1, 2, 3);
        hidden.transform.localScale = new Vector3(2, 2, 2);
        hidden.SetActive(false);
        var grip = new GameObject("Grip");
        grip.transform.SetParent(hidden.transform, false);
        grip.transform.localPosition = new Vector3(1, 0, 0);
        var hp = hidden.AddComponent<Part>();
        var gp = grip.AddComponent<Part>();
        hp.root = rootPart; hp.sibling = shown; hp.inside = grip.transform; hp.outside = outside; hp.value = 7;
        hp.others = new[] { rootPart, gp };
        gp.root = rootPart;
        rootPart.sibling = hidden;
        return (root, outside);
    }

    // A marked, inactive object with a Part under a parent.
    private static Part HiddenPart(Transform parent, string name)
    {
        var go = new GameObject(name) { copyOnDemand = true };
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go.AddComponent<Part>();
    }

    [Theory]
    // marked, active in the template → left as a stand-in
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Only_a_marked_inactive_part_is_left_out(bool mark, bool active, bool standIn)
    {
        var (template, _) = Template(mark);
        template.transform.Find("Hidden")!.gameObject.SetActive(active);
        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var hidden = copy.transform.Find("Hidden")!.gameObject;
        Assert.Equal(standIn, hidden.isStandIn);
        Assert.Equal(standIn ? 0 : 1, hidden.transform.childCount);
        Assert.Equal(standIn, hidden.GetComponent<Part>() == null);
        // What a stand-in keeps: the place among the children, name, layer, flag and pose.
        Assert.Same(hidden.transform, copy.transform.GetChild(1));
        Assert.Equal(11, hidden.layer);
        Assert.Equal(active, hidden.activeSelf);
        Assert.Equal(new Vector3(11, 2, 3), hidden.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), hidden.transform.localScale);
        Assert.True(hidden.copyOnDemand == mark);
        // The root's reference to the part is the copy's object either way.
        Assert.Same(hidden, copy.GetComponent<Part>()!.sibling);
        // The root itself is never left out, even when marked.
        template.copyOnDemand = true;
        Assert.False(EngineObject.Instantiate(template).isStandIn);
    }

    [Fact]
    public void A_part_made_later_is_what_a_full_copy_would_have_made()
    {
        var (template, outside) = Template();
        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var hidden = copy.transform.Find("Hidden")!.gameObject;
        Assert.True(hidden.FillIn());
        Assert.False(hidden.isStandIn);
        Assert.False(hidden.FillIn());

        var rootPart = copy.GetComponent<Part>()!;
        var hp = hidden.GetComponent<Part>()!;
        var grip = hidden.transform.Find("Grip")!;
        var gp = grip.gameObject.GetComponent<Part>()!;
        // Inside the part: its own copies. The rest of the tree: the copy's objects. Outside: shared.
        Assert.Same(rootPart, hp.root);
        Assert.Same(copy.transform.Find("Shown")!.gameObject, hp.sibling);
        Assert.Same(grip, hp.inside);
        Assert.Same(outside, hp.outside);
        Assert.Equal(new Part[] { rootPart, gp }, hp.others);
        Assert.Same(rootPart, gp.root);
        Assert.Equal(7, hp.value);
        Assert.Equal(new Vector3(11, 2, 3), hidden.transform.position);
        Assert.Equal(new Vector3(13, 2, 3), grip.position);
        // The template's part is untouched.
        var tp = template.transform.Find("Hidden")!.gameObject.GetComponent<Part>()!;
        Assert.Same(template.GetComponent<Part>(), tp.root);
        // Made while hidden: nothing woke.
        Assert.Equal(0, hp.awakeCount);
    }

    [Fact]
    public void Showing_a_stand_in_makes_it_first_and_wakes_it_once()
    {
        var (template, _) = Template();
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        var hidden = copy.transform.Find("Hidden")!.gameObject;
        hidden.SetActive(true);
        Assert.False(hidden.isStandIn);
        Assert.True(hidden.activeInHierarchy);
        Assert.Equal(1, hidden.GetComponent<Part>()!.awakeCount);
        Assert.Equal(1, hidden.transform.Find("Grip")!.gameObject.GetComponent<Part>()!.awakeCount);
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(1, hidden.GetComponent<Part>()!.awakeCount);
    }

    [Fact]
    public void References_to_the_rest_of_the_tree_are_found_by_place_after_children_were_added_and_moved()
    {
        var (template, _) = Template();
        // A part that refers to its later siblings and their components.
        var lp = HiddenPart(template.transform, "Late");
        lp.sibling = template.transform.Find("Hidden")!.gameObject;
        lp.others = new[] { template.transform.Find("Hidden")!.Find("Grip")!.gameObject.GetComponent<Part>()! };

        var copy = EngineObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        // The copy gains a child and its root a second Part after copying; the copy is moved.
        new GameObject("Trap").transform.SetParent(copy.transform, false);
        copy.AddComponent<Part>();
        copy.transform.position = new Vector3(3, 0, 0);
        var lateCopy = copy.transform.Find("Late")!.gameObject;
        lateCopy.FillIn();
        var lc = lateCopy.GetComponent<Part>()!;
        var hiddenCopy = copy.transform.Find("Hidden")!.gameObject;
        Assert.Same(hiddenCopy, lc.sibling);
        // The grip lay in a part still left out: it was made on the way, in the copy, not taken from the template.
        Assert.False(hiddenCopy.isStandIn);
        Assert.Same(hiddenCopy.transform.Find("Grip")!.gameObject.GetComponent<Part>(), lc.others[0]);
        Assert.Same(copy.GetComponents<Part>()[0], hiddenCopy.GetComponent<Part>()!.root);
        Assert.Equal(new Vector3(4, 2, 3), hiddenCopy.transform.position);
    }

    [Fact]
    public void A_reference_from_a_copied_part_into_a_part_left_out_makes_that_part()
    {
        var (template, _) = Template();
        var grip = template.transform.Find("Hidden")!.Find("Grip")!;
        template.GetComponent<Part>()!.inside = grip;
        var copy = EngineObject.Instantiate(template);
        var hidden = copy.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.isStandIn);
        Assert.Same(hidden.transform.Find("Grip"), copy.GetComponent<Part>()!.inside);
    }

    [Fact]
    public void A_copy_of_a_copy_keeps_its_stand_ins_and_copies_what_was_made_with_its_changes()
    {
        var (template, _) = Template();
        var late = HiddenPart(template.transform, "Late").gameObject;
        late.GetComponent<Part>()!.value = 1;

        var first = EngineObject.Instantiate(template);
        var firstHidden = first.transform.Find("Hidden")!.gameObject;
        firstHidden.FillIn();
        firstHidden.GetComponent<Part>()!.value = 42;

        var second = EngineObject.Instantiate(first);
        // The made part comes with the first copy's changes; the stand-in still stands for the template's part.
        var hidden = second.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.isStandIn);
        Assert.Equal(42, hidden.GetComponent<Part>()!.value);
        Assert.Same(second.GetComponent<Part>(), hidden.GetComponent<Part>()!.root);
        var secondLate = second.transform.Find("Late")!.gameObject;
        Assert.True(secondLate.isStandIn);
        Assert.Same(late, secondLate.standInFor);
        // The first copy may go: the second one's stand-in is made from the template.
        EngineObject.DestroyImmediate(first);
        secondLate.FillIn();
        Assert.Equal(1, secondLate.GetComponent<Part>()!.value);
    }

    [Fact]
    public void Copying_part_of_a_copy_makes_a_stand_in_whose_references_reach_above_it()
    {
        var (template, _) = Template();
        // An extra level: the marked part sits under "Shown".
        HiddenPart(template.transform.Find("Shown")!, "Deep").root = template.GetComponent<Part>();

        var first = EngineObject.Instantiate(template);
        var shownCopy = first.transform.Find("Shown")!.gameObject;
        var sub = EngineObject.Instantiate(shownCopy);
        // Its part referred to the first copy's root, which the sub-copy leaves outside: it points there, as a copy of
        // the made part would.
        Assert.False(sub.transform.Find("Deep")!.gameObject.isStandIn);
        Assert.Same(first.GetComponent<Part>(), sub.transform.Find("Deep")!.gameObject.GetComponent<Part>()!.root);
        Assert.False(shownCopy.transform.Find("Deep")!.gameObject.isStandIn);
    }

    [Fact]
    public void A_stand_in_whose_copy_no_longer_matches_its_template_says_so()
    {
        var (template, _) = Template();
        var copy = EngineObject.Instantiate(template);
        // The part refers to its sibling "Shown", which the copy renamed.
        copy.transform.Find("Shown")!.gameObject.name = "Renamed";
        var ex = Assert.Throws<InvalidOperationException>(() => copy.transform.Find("Hidden")!.gameObject.FillIn());
        Assert.Contains("Shown", ex.Message);
    }
}

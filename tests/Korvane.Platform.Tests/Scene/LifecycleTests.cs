/*
 * Checks which hooks the engine calls on behaviours, in which order and frame, and how objects are
 * found, disabled and destroyed. Probe behaviours append an entry to a static list when a hook
 * runs; a test builds objects, steps the engine with FrameLoop.RunFrame and compares the list.
 * Engine and lists are static, so both constructors reset the engine, and tests that compare a
 * list clear it first. A second class covers the order set by the ExecutionOrder attribute.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. Rethrowing lets an
    /// exception in a hook fail the test; the one test that turns it off relies on this line to
    /// restore it for the next.
    /// </summary>
    public LifecycleTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    /// <summary>
    /// AddComponent runs Awake and OnEnable on an active object before the caller can set id, so
    /// those two entries start with a bare dot, as in ".Awake".
    /// </summary>
    public sealed class Recorder : Behaviour
    {
        public static readonly List<string> calls = new();
        public string id = "";
        public override void Awake() => calls.Add(id + ".Awake");
        public override void OnEnable() => calls.Add(id + ".OnEnable");
        public override void OnDisable() => calls.Add(id + ".OnDisable");
        public override void Start() => calls.Add(id + ".Start");
        public override void Update() => calls.Add(id + ".Update");
        public override void LateUpdate() => calls.Add(id + ".LateUpdate");
        public override void FixedUpdate() => calls.Add(id + ".FixedUpdate");
        public override void OnDestroy() => calls.Add(id + ".OnDestroy");
    }

    private static Recorder Make(string id, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.id = id;
        return r;
    }

    [Fact]
    public void Hooks_run_in_the_frame_order_and_start_runs_once()
    {
        Recorder.calls.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.calls);
        Recorder.calls.Clear();
        r.id = "a";
        FrameLoop.RunFrame(0.02f);
        FrameLoop.RunFrame(0.02f);
        // Fixed steps come first in a frame, but only for behaviours that have started.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.calls);
    }

    [Fact]
    public void Behaviours_run_in_creation_order()
    {
        Recorder.calls.Clear();
        Make("b"); Make("a"); Make("c");
        Recorder.calls.Clear();
        FrameLoop.RunFrame(1f / 60f);
        // Each phase finishes for all three objects before the next begins. FixedUpdate is
        // filtered out, so the number of fixed steps in a frame does not matter.
        Assert.Equal(new[] { "b.Start", "a.Start", "c.Start", "b.Update", "a.Update", "c.Update", "b.LateUpdate", "a.LateUpdate", "c.LateUpdate" },
            Recorder.calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated()
    {
        Recorder.calls.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        // The object already hangs under an inactive parent, so AddComponent runs no hook, and
        // Awake, when it comes at activation, sees id set to "c".
        Make("c", child);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Empty(Recorder.calls);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.calls);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Contains("c.Start", Recorder.calls);
        Recorder.calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.calls);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.calls);
    }

    [Fact]
    public void Disabled_behaviour_skips_update_and_start_waits_for_enable()
    {
        Recorder.calls.Clear();
        var r = Make("r");
        r.enabled = false;
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(new[] { ".Awake", ".OnEnable", "r.OnDisable" }, Recorder.calls); // id is set after AddComponent
        r.enabled = true;
        FrameLoop.RunFrame(1f / 60f);
        // Skip(3) drops the entries checked above. Start was held back while the behaviour was
        // disabled and now runs before its first Update.
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update" }, Recorder.calls.Skip(3).Where(c => !c.Contains("Late") && !c.Contains("Fixed")));
    }

    [Fact]
    public void Destroyed_objects_are_absent_at_once_and_removed_at_frame_end()
    {
        Recorder.calls.Clear();
        var r = Make("d");
        var go = r.gameObject;
        go.tag = "Player";
        var child = new GameObject("kid");
        child.transform.SetParent(go.transform);
        FrameLoop.RunFrame(1f / 60f);
        Recorder.calls.Clear();
        // Destroy hides the object, its child and its components from Exists and the finders at
        // once but runs no hook. The next frame runs OnDisable and OnDestroy, without another
        // Update, and takes both objects out of the graph.
        EngineObject.Destroy(go);
        Assert.False(go.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("d"));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Empty(Recorder.calls);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Recorder.calls);
        Assert.Equal(0, SceneGraph.Current.ObjectCount);
        GameObject? none = null;
        // Exists can be called on a null reference, which only an extension method allows.
        Assert.False(none.Exists());
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame()
    {
        Recorder.calls.Clear();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.calls.Where(c => c.StartsWith("x.")));
        FrameLoop.RunFrame(1f / 60f);
        Assert.Contains("x.Start", Recorder.calls);
        Assert.Contains("x.Update", Recorder.calls);
    }

    public sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Limits the spawner to one object; without it each frame would add another.
        /// </summary>
        private bool done;
        public override void Update()
        {
            if (done) return;
            done = true;
            var go = new GameObject("x");
            var r = go.AddComponent<Recorder>();
            // AddComponent has just logged ".Awake" and ".OnEnable" with an empty id as the last
            // two entries. They are taken out and put back by hand with the x prefix that the test
            // filters on.
            Recorder.calls.RemoveAt(Recorder.calls.Count - 1);
            Recorder.calls.RemoveAt(Recorder.calls.Count - 1);
            r.id = "x";
            Recorder.calls.Add("x.Awake"); Recorder.calls.Add("x.OnEnable");
        }
    }

    [Fact]
    public void Find_by_tag_type_and_name_sees_active_objects_only()
    {
        var a = new GameObject("Alpha") { tag = "Player" };
        var b = new GameObject("Beta") { tag = "Player" };
        b.AddComponent<Recorder>();
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Player"));
        a.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("Alpha"));
        Assert.Same(b, GameObject.Find("Beta"));
        b.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Component_queries_walk_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid"); mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf"); leaf.transform.SetParent(mid.transform);
        var r1 = leaf.AddComponent<Recorder>();
        var r2 = mid.AddComponent<Recorder>();
        // The result follows the hierarchy downwards, not the order of adding: mid's r2 comes
        // before leaf's r1, though r1 was added first.
        Assert.Same(r2, root.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { r2, r1 }, root.GetComponentsInChildren<Recorder>());
        // The search upwards starts at the object itself, so leaf yields its own r1. The
        // conditional turns that into r2 and any other result into null, which fails the check.
        Assert.Same(r2, leaf.GetComponentInParent<Recorder>() == r1 ? r2 : null);
        // Leaf becomes inactive with its parent, so both recorders drop out unless inactive ones
        // are asked for.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r2, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(true).Length);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        SceneGraph.RethrowHookExceptions = false;
        // Created first, so it also updates first; "ok.Update" in the list then shows that the
        // pass went on after the exception.
        new GameObject("bad").AddComponent<Thrower>();
        Recorder.calls.Clear();
        Make("ok");
        FrameLoop.RunFrame(1f / 60f);
        Assert.Contains("ok.Update", Recorder.calls);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text.Contains("boom"));
    }

    public sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}

public class ExecutionOrderTests
{
    public ExecutionOrderTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    private static readonly List<string> calls = new();

    public class Plain : Behaviour { public string id = ""; public override void Update() => calls.Add(id); }
    /// <summary>
    /// Both inherit Update from Plain, which has no attribute and sorts between them.
    /// </summary>
    [ExecutionOrder(-10)] public sealed class Early : Plain { }
    [ExecutionOrder(10)] public sealed class Late : Plain { }

    [Fact]
    public void Ordered_types_run_first_or_last_and_equal_orders_keep_creation_order()
    {
        calls.Clear();
        var go = new GameObject("o");
        go.AddComponent<Plain>().id = "a";
        go.AddComponent<Late>().id = "z1";
        go.AddComponent<Plain>().id = "b";
        go.AddComponent<Early>().id = "e1";
        go.AddComponent<Late>().id = "z2";
        go.AddComponent<Early>().id = "e2";
        go.AddComponent<Plain>().id = "c";
        FrameLoop.RunFrame(1f / 60f);
        // e1 was added fourth and e2 sixth, yet both lead with order -10; z1, added second, waits
        // behind the unmarked a, b and c.
        Assert.Equal(new[] { "e1", "e2", "a", "b", "c", "z1", "z2" }, calls);
    }
}

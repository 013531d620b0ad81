/*
 * Runs whole frames and compares the order of hook calls with an expected list. Each Ticker writes
 * its id on Update and its id with ".late" on LateUpdate into one static list. That list outlives
 * a test, so it is cleared before each frame whose calls are compared. Objects are made in the
 * order a, b, c, so a wrong place after waking shows up as a wrong order.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

/// <summary>Behaviours that sleep leave the frame's hook lists and cost nothing; woken, they come back in their place.</summary>
public class HookSleepTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test rather than end up only in the
    /// log.
    /// </summary>
    public HookSleepTests() { EngineReset.ResetAll(); SceneGraph.RethrowHookExceptions = true; }

    private sealed class Ticker : Behaviour
    {
        public static readonly List<string> calls = new();
        public string id = "";
        public int sleepAfter = int.MaxValue;
        public Ticker? wakeOther;
        public int updates;
        public override void Update()
        {
            calls.Add(id);
            updates++;
            // The id is recorded before this, so the update that goes to sleep still counts as a
            // call. The test is >=, so a woken Ticker would sleep again after its next update
            // unless sleepAfter is raised first.
            if (updates >= sleepAfter) Sleep(FrameHook.Update);
            if (wakeOther != null) { wakeOther.Wake(); wakeOther = null; }
        }
        public override void LateUpdate() => calls.Add(id + ".late");
    }

    private static Ticker Make(string id)
    {
        var t = new GameObject(id).AddComponent<Ticker>();
        t.id = id;
        return t;
    }

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    [Fact]
    public void A_sleeping_behaviour_misses_only_the_hooks_it_put_to_sleep_and_wakes_in_creation_order()
    {
        Ticker.calls.Clear();
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        b.sleepAfter = 1;
        Frame();
        Assert.Equal(new[] { "a", "b", "c", "a.late", "b.late", "c.late" }, Ticker.calls);
        Assert.True(b.IsAsleep(FrameHook.Update));
        Assert.False(b.IsAsleep(FrameHook.LateUpdate));
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "a", "c", "a.late", "b.late", "c.late" }, Ticker.calls);
        // Only a and c are left in the Update list; b still runs LateUpdate, which this count
        // leaves out.
        Assert.Equal(2, SceneGraph.Current.UpdateCount);

        b.sleepAfter = int.MaxValue;
        b.Wake(FrameHook.Update);
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "a", "b", "c", "a.late", "b.late", "c.late" }, Ticker.calls);
        Assert.Equal(3, SceneGraph.Current.UpdateCount);
    }

    [Fact]
    public void Sleep_and_wake_during_a_pass_take_effect_from_the_next_pass_without_skipping_anyone()
    {
        Ticker.calls.Clear();
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        Frame();
        c.Sleep(FrameHook.Update);
        // a wakes c while the Update pass runs: c joins from the next pass, and nobody is called twice.
        a.wakeOther = c;
        Ticker.calls.Clear();
        Frame();
        // c was woken after the pass had begun, so its Update is missing, but its LateUpdate was
        // never asleep.
        Assert.Equal(new[] { "a", "b", "a.late", "b.late", "c.late" }, Ticker.calls);
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "a", "b", "c", "a.late", "b.late", "c.late" }, Ticker.calls);
    }

    [Fact]
    public void A_sleeping_behaviour_stays_asleep_through_disable_and_deactivation_and_a_destroyed_one_leaves()
    {
        Ticker.calls.Clear();
        var a = Make("a"); var b = Make("b");
        Frame();
        b.Sleep(FrameHook.Update);
        b.enabled = false;
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        b.enabled = true;
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "a", "a.late", "b.late" }, Ticker.calls);
        a.enabled = false;
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "b.late" }, Ticker.calls);
        EngineObject.Destroy(b.gameObject);
        // Waking after Destroy must not put b back on the lists; a is disabled, so any call
        // recorded below would come from b.
        b.Wake();
        Ticker.calls.Clear();
        Frame();
        Assert.Empty(Ticker.calls);
        Assert.Equal(0, SceneGraph.Current.UpdateCount);
    }

    [Fact]
    public void A_copy_of_a_sleeping_behaviour_starts_awake()
    {
        Ticker.calls.Clear();
        var a = Make("a");
        Frame();
        // Without an argument Sleep covers both hooks. The copy has the same id, so one "a" and
        // one "a.late" mean that only the copy ran.
        a.Sleep();
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Ticker>()!;
        Ticker.calls.Clear();
        Frame();
        Assert.Equal(new[] { "a", "a.late" }, Ticker.calls);
        Assert.False(copy.IsAsleep(FrameHook.Update));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_pass_goes_on()
    {
        // Undoes the constructor's setting, as this test needs the exception to be logged and not
        // to leave RunFrame.
        SceneGraph.RethrowHookExceptions = false;
        Ticker.calls.Clear();
        // Made before "a", so its Update throws first; if that ended the pass, "a" would be
        // missing from the calls.
        new GameObject("t").AddComponent<Thrower>();
        Make("a");
        Frame();
        Assert.Contains("a", Ticker.calls);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text.Contains("boom"));
    }
}

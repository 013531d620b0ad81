using Korvane.Platform.Core;
using System.Reflection;

namespace Korvane.Platform.Scene;

/// <summary>All objects and behaviours of the running scene, with the lifecycle bookkeeping of the frame loop.</summary>
public sealed class SceneGraph
{
    /// <summary>The scene that objects register in; replaced by <see cref="Reset"/>.</summary>
    public static SceneGraph Current { get; private set; } = new();

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> roots = new();
    private readonly List<Component> allComponents = new();
    private readonly HookList updateList = new(HookMask.Update);
    private readonly HookList lateList = new(HookMask.LateUpdate);
    private readonly HookList fixedList = new(HookMask.FixedUpdate);
    private readonly HookList animatorMoveList = new(HookMask.AnimatorMove);
    private readonly List<Behaviour> startQueue = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private long nextSequence;
    private bool needsCompaction;
    // Objects and components destroyed since the lists were last compacted; every lookup skips them meanwhile.
    private int destroyedSinceCompact;

    /// <summary>Drops the whole scene and starts an empty one.</summary>
    public static void Reset()
    {
        Current = new SceneGraph();
    }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount { get { int n = 0; foreach (var o in objects) if (!o.destroyed) n++; return n; } }

    /// <summary>Live root objects in creation order.</summary>
    public List<GameObject> GetRootObjects()
    {
        var list = new List<GameObject>(roots.Count);
        foreach (var o in roots) if (!o.destroyed && o.transform.parent == null) list.Add(o);
        return list;
    }

    /// <summary>Live objects in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < objects.Count; i++) if (!objects[i].destroyed) yield return objects[i];
    }

    internal void Register(GameObject go)
    {
        go.sequence = nextSequence++;
        objects.Add(go);
        roots.Add(go);
        AddTag(go, go.tag);
    }

    internal void RegisterComponent(Component c)
    {
        c.sequence = nextSequence++;
        allComponents.Add(c);
        if (c is Behaviour b) b.hooks = HookCache.For(b.GetType(), out b.order);
    }

    // --- hook lists ---

    // A behaviour is on a hook's list only while the hook has to run: started, enabled, active, not destroyed, not
    // asleep. So a pass calls every entry without checking anything but one flag (an entry taken off during the pass
    // stays in place, flagged, and the list is compacted when the pass ends), and idle behaviours cost nothing.
    private sealed class HookList(HookMask hook)
    {
        public readonly HookMask Hook = hook;
        public readonly List<Behaviour> Items = new();
        public readonly List<Behaviour> Pending = new();
        public int Running;
        public bool Holes;

        /// <summary>Entries sorted by (execution order, creation); the common case appends.</summary>
        public void Insert(Behaviour b)
        {
            var list = Items;
            int n = list.Count;
            if (n == 0 || Before(list[n - 1], b)) { list.Add(b); return; }
            int lo = 0, hi = n;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Before(list[mid], b)) lo = mid + 1; else hi = mid;
            }
            list.Insert(lo, b);
        }

        private static bool Before(Behaviour a, Behaviour b) => a.order != b.order ? a.order < b.order : a.sequence < b.sequence;

        public void Add(Behaviour b)
        {
            if ((b.listed & Hook) != 0 || (b.pendingAdd & Hook) != 0) return;
            if (Running > 0) { b.pendingAdd |= Hook; Pending.Add(b); return; }
            b.listed |= Hook;
            Insert(b);
        }

        /// <summary>After a pass: drops entries taken off and adds those that joined during it.</summary>
        public void Settle()
        {
            if (Running > 0) return;
            if (Holes)
            {
                Holes = false;
                var h = Hook;
                int w = 0;
                for (int i = 0; i < Items.Count; i++)
                {
                    var x = Items[i];
                    if ((x.called & h) != 0) Items[w++] = x;
                    else x.listed &= ~h;
                }
                Items.RemoveRange(w, Items.Count - w);
            }
            if (Pending.Count > 0)
            {
                foreach (var b in Pending)
                {
                    b.pendingAdd &= ~Hook;
                    if ((b.called & Hook) != 0 && (b.listed & Hook) == 0) { b.listed |= Hook; Insert(b); }
                }
                Pending.Clear();
            }
        }
    }

    private HookList ListOf(HookMask h) => h switch
    {
        HookMask.Update => updateList,
        HookMask.LateUpdate => lateList,
        HookMask.FixedUpdate => fixedList,
        _ => animatorMoveList,
    };

    /// <summary>Puts a behaviour on or takes it off the hook lists after a change of its state.</summary>
    internal void RefreshHooks(Behaviour b)
    {
        var want = b.started && b.onEnableCalled && !b.destroyed && b.owner != null ? b.hooks & ~b.asleep : HookMask.None;
        var change = want ^ b.called;
        if (change == HookMask.None) return;
        b.called = want;
        for (int bit = 1; bit <= (int)HookMask.AnimatorMove; bit <<= 1)
        {
            var h = (HookMask)bit;
            if ((change & h) == 0) continue;
            var list = ListOf(h);
            if ((want & h) != 0) list.Add(b);
            // Taken off: skipped from now on; the list drops the entry before its next pass, so many removals in a row
            // (a whole build destroyed) cost one compaction.
            else list.Holes = true;
        }
    }

    internal void OnTagChanged(GameObject go, string old)
    {
        if (byTag.TryGetValue(old, out var list)) RemoveNewest(list, go);
        AddTag(go, go.tag);
    }

    private void AddTag(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.transform.parent == null;
        if (wasRoot && !isRoot) RemoveNewest(roots, go);
        else if (!wasRoot && isRoot) roots.Add(go);
    }

    // Objects change tag or parent mostly right after they are made (copies), so search from the end.
    private static void RemoveNewest(List<GameObject> list, GameObject go)
    {
        int i = list.LastIndexOf(go);
        if (i >= 0) list.RemoveAt(i);
    }

    // --- activation ---

    // Activation runs hooks that may activate more, so scratch lists come from a small pool, not one shared set.
    private readonly Stack<(List<Behaviour> en, List<Behaviour> dis, List<GameObject> changed)> scratch = new();

    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool parentActive = parent == null || parent.gameObject.activeInHierarchyCache;
        // Nothing to do when the object's state in the hierarchy does not change.
        if ((parentActive && go.activeSelfFlag) == go.activeInHierarchyCache) return;
        var lists = scratch.Count > 0 ? scratch.Pop() : (new List<Behaviour>(), new List<Behaviour>(), new List<GameObject>());
        var (toEnable, toDisable, changed) = lists;
        try
        {
            Propagate(go, parentActive, toEnable, toDisable, changed);
            foreach (var b in toDisable) Deactivate(b);
            foreach (var o in changed)
                foreach (var c in o.components) if (!(c is Behaviour)) c.OnLiveChanged();
            foreach (var b in toDisable) b.OnLiveChanged();
            // Awake and OnEnable run per object in hierarchy order, as the objects wake.
            foreach (var b in toEnable) if (b.owner!.activeInHierarchy && !b.destroyed) Activate(b);
            foreach (var b in toEnable) b.OnLiveChanged();
        }
        finally
        {
            toEnable.Clear(); toDisable.Clear(); changed.Clear();
            scratch.Push(lists);
        }
    }

    internal void RefreshActiveFromCopy(GameObject root)
    {
        // Copies start with activeInHierarchy false; compute the real state and wake what is live.
        RefreshActive(root);
    }

    private static void Propagate(GameObject go, bool parentActive, List<Behaviour> en, List<Behaviour> dis, List<GameObject> changed)
    {
        bool now = parentActive && go.activeSelfFlag;
        if (now != go.activeInHierarchyCache)
        {
            go.activeInHierarchyCache = now;
            changed.Add(go);
            foreach (var c in go.components)
                if (c is Behaviour b && !b.destroyed) (now ? en : dis).Add(b);
        }
        foreach (var child in go.transform.children) Propagate(child.gameObject, now, en, dis, changed);
    }

    internal void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Safe(b, static x => x.Awake());
            if (b.destroyed || !b.owner!.activeInHierarchy) return;
        }
        if (b.enabled && !b.onEnableCalled)
        {
            b.onEnableCalled = true;
            Safe(b, static x => x.OnEnable());
            if (!b.started) startQueue.Add(b);
            RefreshHooks(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (b.onEnableCalled)
        {
            b.onEnableCalled = false;
            RefreshHooks(b);
            Safe(b, static x => x.OnDisable());
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || b.owner == null || !b.owner.activeInHierarchy) return;
        if (b.enabled) Activate(b); else Deactivate(b);
    }

    // --- destruction ---

    internal void MarkDestroyed(GameObject go)
    {
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var o in all)
        {
            destroyedSinceCompact += 1 + o.components.Count;
            o.destroyed = true;
            foreach (var c in o.components)
            {
                c.destroyed = true;
                if (c is Behaviour b) RefreshHooks(b);
                c.OnMarkedDestroyed();
            }
        }
        pendingDestroy.Add(go);
        needsCompaction = true;
    }

    internal void MarkDestroyed(Component c)
    {
        c.destroyed = true;
        destroyedSinceCompact++;
        if (c is Behaviour b) RefreshHooks(b);
        c.OnMarkedDestroyed();
        pendingDestroy.Add(c);
        needsCompaction = true;
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, list);
    }

    /// <summary>Runs the destroy hooks of everything destroyed this frame and detaches it; the frame end calls it.</summary>
    public void FlushDestroyed()
    {
        // Hooks may destroy more, so loop until the queue stays empty.
        for (int guard = 0; pendingDestroy.Count > 0 && guard < 16; guard++)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go)
                {
                    var all = new List<GameObject>();
                    Collect(go, all);
                    foreach (var o in all)
                        foreach (var c in o.components)
                            if (c is Behaviour b) { Deactivate(b); if (b.awoken) Safe(b, static x => x.OnDestroy()); }
                    go.transform.parent?.children.Remove(go.transform);
                }
                else if (item is Component c && c.owner != null)
                {
                    if (c is Behaviour b) { Deactivate(b); if (b.awoken) Safe(b, static x => x.OnDestroy()); }
                    c.owner.components.Remove(c);
                    if (c.WantsPoseEvents) c.owner.poseListeners--;
                }
            }
        }
        // Compacting walks every list, so with a large scene it waits until a good part of the lists is dead.
        if (needsCompaction && destroyedSinceCompact * 8 >= objects.Count + allComponents.Count) Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        destroyedSinceCompact = 0;
        objects.RemoveAll(static o => o.destroyed);
        roots.RemoveAll(static o => o.destroyed || o.transform.parent != null);
        allComponents.RemoveAll(static c => c.destroyed);
        startQueue.RemoveAll(static c => c.destroyed);
        foreach (var list in byTag.Values) list.RemoveAll(static o => o.destroyed);
    }

    // --- frame phases ---

    /// <summary>Runs Start of every behaviour that is live and has not started, then leaves.</summary>
    public void RunStarts()
    {
        for (int guard = 0; startQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                if (b.started || b.destroyed) continue;
                if (!b.isActiveAndEnabled) { continue; }
                b.started = true;
                Safe(b, static x => x.Start());
                RefreshHooks(b);
            }
        }
    }

    /// <summary>Runs Update of every live started behaviour, in creation order.</summary>
    public void RunUpdate() => Run<UpdateCall>(updateList);

    /// <summary>Runs LateUpdate of every live started behaviour, in creation order.</summary>
    public void RunLateUpdate() => Run<LateUpdateCall>(lateList);

    /// <summary>Runs FixedUpdate of every live started behaviour, in creation order.</summary>
    public void RunFixedUpdate() => Run<FixedUpdateCall>(fixedList);

    /// <summary>Runs the root-motion hooks.</summary>
    public void RunAnimatorMove() => Run<AnimatorMoveCall>(animatorMoveList);

    /// <summary>Number of behaviours whose Update the frame calls now (for tests and benchmarks).</summary>
    public int UpdateCount { get { int n = 0; foreach (var b in updateList.Items) if ((b.called & HookMask.Update) != 0) n++; return n; } }

    private interface IHookCall { void Call(Behaviour b); }
    private struct UpdateCall : IHookCall { public readonly void Call(Behaviour b) => b.Update(); }
    private struct LateUpdateCall : IHookCall { public readonly void Call(Behaviour b) => b.LateUpdate(); }
    private struct FixedUpdateCall : IHookCall { public readonly void Call(Behaviour b) => b.FixedUpdate(); }
    private struct AnimatorMoveCall : IHookCall { public readonly void Call(Behaviour b) => b.OnAnimatorMove(); }

    // The hook is a type argument, so each pass is compiled with a direct call and no delegate.
    private static void Run<T>(HookList list) where T : struct, IHookCall
    {
        list.Settle();
        var items = list.Items;
        var h = list.Hook;
        list.Running++;
        try
        {
            // Behaviours that join during the pass wait for the next one.
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if ((b.called & h) == 0) continue;
                try { default(T).Call(b); }
                catch (Exception e) when (!RethrowHookExceptions) { LogHookException(b, e); }
            }
        }
        finally
        {
            list.Running--;
            list.Settle();
        }
    }

    private static void LogHookException(Behaviour b, Exception e) =>
        Debug.Write(LogLevel.Error, $"{b.GetType().Name} on '{b.owner?.name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Calls a hook, logging (not throwing) what it throws, so one faulty component cannot stop the frame.</summary>
    internal static void Safe(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) when (!RethrowHookExceptions) { LogHookException(b, e); }
    }

    /// <summary>Tests can ask for hook exceptions to propagate instead of being logged.</summary>
    public static bool RethrowHookExceptions { get; set; }

    // --- finding ---

    internal GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.activeInHierarchy) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        var res = new List<GameObject>();
        foreach (var o in list) if (o.activeInHierarchy) res.Add(o);
        return res.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
                if (!r.destroyed && r.activeInHierarchy && r.name == parts[0])
                {
                    var t = r.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var o in objects) if (o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var c in allComponents)
            if (c is T t && !c.destroyed && c.owner != null && (includeInactive || c.owner.activeInHierarchy)) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var res = new List<T>();
        foreach (var c in allComponents)
            if (c is T t && !c.destroyed && c.owner != null && (includeInactive || c.owner.activeInHierarchy)) res.Add(t);
        return res;
    }

    private static class HookCache
    {
        private static readonly Dictionary<Type, (HookMask, int)> cache = new();

        public static HookMask For(Type t, out int order)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var hit)) { order = hit.Item2; return hit.Item1; }
                var m = HookMask.None;
                order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
                if (Overrides(t, nameof(Behaviour.Update))) m |= HookMask.Update;
                if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= HookMask.LateUpdate;
                if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= HookMask.FixedUpdate;
                if (Overrides(t, nameof(Behaviour.OnAnimatorMove))) m |= HookMask.AnimatorMove;
                cache[t] = (m, order);
                return m;
            }
        }

        private static bool Overrides(Type t, string method)
        {
            var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
        }
    }
}

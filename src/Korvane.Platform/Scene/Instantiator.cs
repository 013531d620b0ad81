using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Scene;

/// <summary>Deep copies of object hierarchies with references inside the copied tree remapped to the copies.</summary>
internal static class Instantiator
{
    private static readonly Func<object, object> clone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // Per component type: one compiled pass over the fields that can hold an engine reference, an array or a list
    // (null when there are none). Fields of other types were copied by the memberwise clone and are left alone.
    private static readonly Dictionary<Type, Action<Component>?> remappers = new();
    // Per declared type: a Func<T, T> giving the remapped value, or null when no value of the type is ever changed.
    private static readonly Dictionary<Type, Delegate?> valueRemappers = new();
    private static readonly object cacheLock = new();

    // Copies are made on the main thread and no game code runs while the map is live (see Copy), so one map and one
    // set of lists serve every copy; a nested copy (from an engine hook, or a stand-in made on the way) takes its own.
    private static Scratch? spare;
    // The copy being remapped, read by the remap delegates.
    private static Scratch current = null!;

    private sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(512, ReferenceEqualityComparer.Instance);
        public readonly List<Component> copies = new(256);
        public readonly List<Component> sources = new(256);
        // Stand-ins left by this copy: a reference from a copied part into one of them must not slip through.
        public int standIns;
        // While a stand-in is made: the tree its template part came from and the copy of that tree.
        public GameObject? sourceRoot, copyRoot;

        public void Clear()
        {
            map.Clear();
            sources.Clear();
            standIns = 0;
            sourceRoot = copyRoot = null;
        }
    }

    /// <summary>What a stand-in stands for: the template part, and how many levels up the root of the first copy is
    /// (the tree whose references its part may hold).</summary>
    internal sealed record StandIn(GameObject source, int depth);

    public static T Copy<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool _) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{original.name}'.");
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be copied."),
        };

        var s = spare ?? new Scratch();
        spare = null;
        GameObject copyRoot;
        EngineObject result;
        var outer = current;
        try
        {
            // The map is cleared before any hook that could run game code.
            current = s;
            copyRoot = CopyTree(sourceRoot, null, s, 0);
            RemapAll(s);
            result = s.map[original];
        }
        finally
        {
            current = outer;
            s.Clear();
        }
        Attach(s);

        var t = copyRoot.transform;
        if (parent != null) t.SetParent(parent, false);
        if (position.HasValue || rotation.HasValue)
            t.SetPositionAndRotation(position ?? t.position, rotation ?? t.rotation);

        // Wake the copy if it is live.
        SceneGraph.Current.RefreshActiveFromCopy(copyRoot);
        return (T)result;
    }

    // Remaps references, then lets components fix what they own (meshes, arrays of their own).
    private static void RemapAll(Scratch s)
    {
        for (int i = 0; i < s.copies.Count; i++)
        {
            var copy = s.copies[i];
            RemapperFor(copy.GetType())?.Invoke(copy);
            copy.OnCopied(s.sources[i]);
        }
    }

    private static void Attach(Scratch s)
    {
        try
        {
            foreach (var copy in s.copies) copy.OnAttached();
        }
        finally
        {
            s.copies.Clear();
            spare = s;
        }
    }

    // depth: levels below the copy's root.
    private static GameObject CopyTree(GameObject src, Transform? parent, Scratch s, int depth)
    {
        // A stand-in whose template part may refer above this copy's root is made before it is copied.
        if (src.standIn != null && src.standIn.depth > depth) src.FillIn();
        // Only parts of an original are left out: what a copy made is copied in full, and its stand-ins stay stand-ins of
        // the same original part (a copy never depends on another copy living on).
        if (depth > 0 && !src.activeSelfFlag && (src.standIn != null || (src.copyOnDemand && !src.isCopy)))
            return CopyStandIn(src, parent, s, depth);
        var srcComponents = src.components;
        var go = NewCopy(src, srcComponents.Count, parent, s);
        CopyComponents(src, go, s);
        var children = src.transform.children;
        if (children.Count > 0) go.transform.children.Capacity = children.Count;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.destroyed) CopyTree(children[i].gameObject, go.transform, s, depth + 1);
        return go;
    }

    private static GameObject NewCopy(GameObject src, int componentCapacity, Transform? parent, Scratch s)
    {
        var go = new GameObject(src.name, componentCapacity);
        go.tag = src.tag;
        go.layer = src.layer;
        go.activeSelfFlag = src.activeSelfFlag;
        go.activeInHierarchyCache = false; // woken together once the tree is complete
        go.copyOnDemand = src.copyOnDemand;
        go.isCopy = true;
        s.map[src] = go;
        s.map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (parent != null) go.transform.SetParentForCopy(parent);
        return go;
    }

    // The object itself with its pose, nothing below it; a stand-in copied whole keeps what it stands for.
    private static GameObject CopyStandIn(GameObject src, Transform? parent, Scratch s, int depth)
    {
        var go = NewCopy(src, 1, parent, s);
        go.standIn = src.standIn ?? new StandIn(src, depth);
        s.standIns++;
        return go;
    }

    private static void CopyComponents(GameObject src, GameObject go, Scratch s)
    {
        var srcComponents = src.components;
        var graph = SceneGraph.Current;
        for (int i = 0; i < srcComponents.Count; i++)
        {
            var c = srcComponents[i];
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)clone(c);
            copy.destroyed = false;
            if (copy is Behaviour b) { b.awoken = false; b.started = false; b.onEnableCalled = false; b.ResetHookState(); }
            copy.owner = go;
            go.components.Add(copy);
            graph.RegisterComponent(copy);
            if (copy.WantsPoseEvents) go.poseListeners++;
            s.map[c] = copy;
            s.sources.Add(c);
            s.copies.Add(copy);
        }
    }

    /// <summary>Copies a stand-in's template part into it: its components and children, with references inside the
    /// part remapped to the new copies and references to the rest of the first copy's tree found in that copy by
    /// their place (child positions, then the n-th component of the type).</summary>
    internal static void FillIn(GameObject standIn)
    {
        var info = standIn.standIn!;
        var src = info.source;
        if (src.destroyed) throw new InvalidOperationException($"Cannot make '{standIn.name}': its template part was destroyed.");
        var sourceRoot = Up(src, info.depth);
        var copyRoot = Up(standIn, info.depth);
        if (sourceRoot == null || copyRoot == null)
            throw new InvalidOperationException($"Cannot make '{standIn.name}': it was moved out of the copy it belongs to.");
        // Marked first, so a reference that leads back here finds a made object.
        standIn.standIn = null;
        var s = spare ?? new Scratch();
        spare = null;
        var outer = current;
        try
        {
            current = s;
            s.sourceRoot = sourceRoot;
            s.copyRoot = copyRoot;
            s.map[src] = standIn;
            s.map[src.transform] = standIn.transform;
            CopyComponents(src, standIn, s);
            var children = src.transform.children;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].gameObject.destroyed) CopyTree(children[i].gameObject, standIn.transform, s, info.depth + 1);
            RemapAll(s);
        }
        finally
        {
            current = outer;
            s.Clear();
        }
        Attach(s);
        // A stand-in is never live (activation makes it first), so this only settles the new objects' flags.
        SceneGraph.Current.RefreshActiveFromCopy(standIn);
    }

    private static GameObject? Up(GameObject go, int levels)
    {
        var t = go.transform;
        for (int i = 0; i < levels && t != null; i++) t = t.parent!;
        return t?.gameObject;
    }

    // A reference the map does not hold. Outside the copied tree it stays. Inside, it lies in a part the copy left out
    // (or, while a stand-in is made, in the rest of its first copy's tree): it is found in the copy by its place, and a
    // stand-in on the way is made first, so a copy never points into its template.
    private static EngineObject Unmapped(EngineObject v)
    {
        var s = current;
        if (s.sourceRoot == null && s.standIns == 0) return v;
        var owner = v is GameObject g ? g : ((Component)v).owner;
        if (owner == null) return v;
        if (s.sourceRoot != null)
        {
            for (var t = owner.transform; t != null; t = t.parent)
                if (t == s.sourceRoot.transform) return FindByPlace(v, owner, s.sourceRoot, s.copyRoot!);
            return v;
        }
        for (var t = owner.transform; t != null; t = t.parent)
            if (s.map.TryGetValue(t.gameObject, out var m))
                return ((GameObject)m).standIn != null ? FindByPlace(v, owner, t.gameObject, (GameObject)m) : v;
        return v;
    }

    // The object or component at the same place below copyRoot as v is below sourceRoot: the same child positions
    // (children added later come after the copied ones), then the n-th component of its type.
    private static EngineObject FindByPlace(EngineObject v, GameObject owner, GameObject sourceRoot, GameObject copyRoot)
    {
        var path = new List<int>();
        for (var t = owner.transform; t != sourceRoot.transform; t = t.parent!) path.Add(t.parent!.children.IndexOf(t));
        var at = copyRoot;
        var from = sourceRoot.transform;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            var next = from.children[path[i]];
            if (at.standIn != null) at.FillIn();
            var children = at.transform.children;
            if (path[i] >= children.Count || children[path[i]].gameObject.name != next.gameObject.name)
                throw new InvalidOperationException($"Cannot copy a reference to '{next.gameObject.name}': the copy of '{copyRoot.name}' no longer matches its template there.");
            at = children[path[i]].gameObject;
            from = next;
        }
        if (v is GameObject) return at;
        if (v is Transform) return at.transform;
        if (at.standIn != null) at.FillIn();
        var type = v.GetType();
        int n = 0;
        foreach (var c in owner.components)
        {
            if (ReferenceEquals(c, v)) break;
            if (c.GetType() == type) n++;
        }
        foreach (var c in at.components)
            if (c.GetType() == type && !c.destroyed && n-- == 0) return c;
        throw new InvalidOperationException($"Cannot copy a reference to a {type.Name}: '{at.name}' in the copy no longer carries it.");
    }

    private static Action<Component>? RemapperFor(Type t)
    {
        lock (cacheLock)
        {
            if (remappers.TryGetValue(t, out var r)) return r;
            r = BuildRemapper(t);
            remappers[t] = r;
            return r;
        }
    }

    // copy.f = remap(copy.f) for every field that needs it; the copy still holds the template's values here.
    private static Action<Component>? BuildRemapper(Type t)
    {
        var param = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Variable(t, "x");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(param, t)) };
        for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var fn = ValueRemapperFor(f.FieldType);
                if (fn == null) continue;
                var field = Expression.Field(typed, f);
                var remapped = Expression.Invoke(Expression.Constant(fn), field);
                if (!f.IsInitOnly) { body.Add(Expression.Assign(field, remapped)); continue; }
                // Readonly fields (lists made in the initializer) are written through reflection, only when changed.
                var old = Expression.Variable(f.FieldType, "old");
                var nv = Expression.Variable(f.FieldType, "nv");
                body.Add(Expression.Block(new[] { old, nv },
                    Expression.Assign(old, field),
                    Expression.Assign(nv, Expression.Invoke(Expression.Constant(fn), old)),
                    Expression.IfThen(Expression.Not(Expression.ReferenceEqual(old, nv)),
                        Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!,
                            Expression.Convert(typed, typeof(object)), Expression.Convert(nv, typeof(object))))));
            }
        if (body.Count == 1) return null;
        return Expression.Lambda<Action<Component>>(Expression.Block(new[] { typed }, body), param).Compile();
    }

    /// <summary>A Func&lt;T, T&gt; for a declared type, or null when no value it can hold is ever remapped or copied.</summary>
    private static Delegate? ValueRemapperFor(Type t)
    {
        lock (cacheLock)
        {
            if (valueRemappers.TryGetValue(t, out var d)) return d;
            d = BuildValueRemapper(t);
            valueRemappers[t] = d;
            return d;
        }
    }

    private static Delegate? BuildValueRemapper(Type t)
    {
        // Boxed structs are never changed (their references are shared), as are multi-dimensional arrays.
        if (t.IsValueType || t.IsPointer || t.IsByRef) return null;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Make(nameof(RemapObject), t);
        if (t.IsSZArray)
        {
            var e = t.GetElementType()!;
            var elem = ValueRemapperFor(e);
            return elem == null ? Make(nameof(CloneArray), e) : Make(nameof(RemapArray), e, elem);
        }
        if (t.IsArray) return null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            var elem = ValueRemapperFor(e);
            return elem == null ? Make(nameof(CopyList), e) : Make(nameof(RemapList), e, elem);
        }
        // Only object, Array and interfaces can hold an engine object, an array or a list of another declared type.
        if (t == typeof(object) || t == typeof(Array) || t.IsInterface) return Make(nameof(RemapDynamic), t);
        return null;
    }

    private static Delegate Make(string method, Type arg, Delegate? elem = null)
    {
        var m = typeof(Instantiator).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arg);
        var result = m.ReturnType;
        var funcType = typeof(Func<,>).MakeGenericType(result, result);
        return elem == null ? m.CreateDelegate(funcType) : m.CreateDelegate(funcType, elem);
    }

    private static T RemapObject<T>(T v) where T : EngineObject
    {
        if (v == null) return v!;
        if (current.map.TryGetValue(v, out var m)) return Unsafe.As<T>(m);
        var r = Unmapped(v);
        // A reference found by its place must fit the field.
        return r is T t ? t : throw new InvalidOperationException($"'{v.name}' found in the copy is not a {typeof(T).Name}.");
    }

    private static T[] CloneArray<T>(T[] a) => a == null ? a! : (T[])a.Clone();

    // The delegate is bound to its element remapper, so the element remapper comes first.
    private static T[] RemapArray<T>(Func<T, T> elem, T[] a) => a == null ? a! : RemapElements((T[])a.Clone(), elem);

    // Writes only changed elements: a covariant array (a Transform[] in a Component[] field) takes back its own kind.
    private static T[] RemapElements<T>(T[] na, Func<T, T> elem)
    {
        for (int i = 0; i < na.Length; i++)
        {
            var e = na[i];
            if (e == null) continue;
            var ne = elem(e);
            if (!ReferenceEquals(ne, e)) na[i] = ne;
        }
        return na;
    }

    // Only List<T> itself is copied, not a type derived from it (a field of a derived type is never copied).
    private static List<T> CopyList<T>(List<T> l) => l == null || l.GetType() != typeof(List<T>) ? l! : new List<T>(l);

    private static List<T> RemapList<T>(Func<T, T> elem, List<T> l)
    {
        if (l == null || l.GetType() != typeof(List<T>)) return l!;
        var nl = new List<T>(l.Count);
        foreach (var e in l) nl.Add(e == null ? e : elem(e));
        return nl;
    }

    private static T RemapDynamic<T>(T v) where T : class => v == null ? v! : (T)RemapValue(v);

    private static object RemapValue(object v)
    {
        switch (v)
        {
            case EngineObject eo:
                return current.map.TryGetValue(eo, out var m) ? m : Unmapped(eo);
            // Arrays and lists are copied too, so a copy never shares per-piece state with its template.
            case Array arr when v.GetType().IsSZArray:
            {
                var na = (Array)arr.Clone();
                return v.GetType().GetElementType()!.IsValueType ? na : RemapElements((object[])na, RemapValue);
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) nl.Add(e == null ? null : RemapValue(e));
                return nl;
            }
            default:
                return v;
        }
    }
}

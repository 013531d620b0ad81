using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Scene;

/// <summary>Deep copies of object hierarchies with references inside the copied tree remapped to the copies.</summary>
internal static class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo cloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var newComponents = new List<(Component copy, Component src)>();
        var copyRoot = CopyTree(sourceRoot, null, map, newComponents);

        // Remap references, then let components fix what they own (meshes, arrays of their own).
        foreach (var (copy, src) in newComponents)
        {
            RemapFields(copy, src, map);
            copy.OnCopied(src);
        }
        foreach (var (copy, _) in newComponents) copy.OnAttached();

        var t = copyRoot.transform;
        if (parent != null) t.SetParent(parent, false);
        if (position.HasValue || rotation.HasValue)
            t.SetPositionAndRotation(position ?? t.position, rotation ?? t.rotation);

        // Wake the copy if it is live.
        SceneGraph.Current.RefreshActiveFromCopy(copyRoot);

        if (original is GameObject) return (T)(EngineObject)copyRoot;
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> comps)
    {
        var go = new GameObject(src.name);
        go.tag = src.tag;
        go.layer = src.layer;
        go.activeSelfFlag = src.activeSelfFlag;
        go.activeInHierarchyCache = false; // woken together once the tree is complete
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (parent != null) { go.transform.SetParentForCopy(parent); }
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)cloneMethod.Invoke(c, null)!;
            copy.owner = null;
            copy.destroyed = false;
            if (copy is Behaviour b) { b.awoken = false; b.started = false; b.onEnableCalled = false; b.ResetHookState(); }
            copy.owner = go;
            go.components.Add(copy);
            SceneGraph.Current.RegisterComponent(copy);
            if (copy.WantsPoseEvents) go.poseListeners++;
            map[c] = copy;
            comps.Add((copy, c));
        }
        foreach (var child in src.transform.children)
            if (!child.gameObject.destroyed) CopyTree(child.gameObject, go.transform, map, comps);
        return go;
    }

    private static void RemapFields(Component copy, Component src, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(src);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            // Arrays and lists are copied too, so a copy never shares per-piece state with its template.
            case Array arr when arr.Rank == 1:
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e != null) na.SetValue(RemapValue(e, map), i);
                }
                return na;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)
:
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) nl.Add(e == null ? null : RemapValue(e, map));
                return nl;
            }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.FieldType.IsValueType) continue;
                    if (x == typeof(Behaviour)) continue;
                    list.Add(f);
                }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}

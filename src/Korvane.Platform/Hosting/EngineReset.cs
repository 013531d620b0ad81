using System.Reflection;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Hosting;

/// <summary>One call that puts every class-level value of the engine and the game back to its start, so a scene can be built again in the same process.</summary>
public static class EngineReset
{
    private static List<MethodInfo>? resetters;

    /// <summary>Clears the scene, time, devices, application state, log memory, analytics, the store (memory only) and every [ResetOnSceneLoad] method.</summary>
    public static void ResetAll(string? storePath = null)
    {
        SceneGraph.Reset();
        Time.Reset();
        RawInput.Reset();
        Application.Reset();
        FrameLoop.Reset();
        Debug.ClearMemory();
        Analytics.Reset();
        RandomSource.Reset(RandomSource.Seed);
        LayerMask.ResetNames();
        SettingsStore.Open(storePath);
        foreach (var m in Resetters()) m.Invoke(null, null);
    }

    private static List<MethodInfo> Resetters()
    {
        if (resetters != null) return resetters;
        var list = new List<MethodInfo>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = asm.GetName().Name ?? "";
            if (!n.StartsWith("Korvane", StringComparison.Ordinal)) continue;
            Type[] types;
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.IsDefined(typeof(ResetOnSceneLoadAttribute)) && m.GetParameters().Length == 0) list.Add(m);
        }
        // Assemblies load lazily; only cache once the game assembly is in.
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Korvane.Game")) resetters = list;
        return list;
    }
}

using Korvane.Platform.Core;
namespace Korvane.Platform.Scene;

/// <summary>Base of everything the scene owns: objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>Set when the object was destroyed; it is absent from then on.</summary>
    internal bool destroyed;

    /// <summary>The object's name.</summary>
    public abstract string name { get; set; }

    /// <summary>True while the object has not been destroyed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Copies a template's whole hierarchy; see <see cref="Instantiator"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiator.Copy(original, null, null, null, false);

    /// <summary>Copies a template and places the copy's root at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject
        => Instantiator.Copy(original, position, rotation, null, false);

    /// <summary>Copies a template under a parent, at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject
        => Instantiator.Copy(original, position, rotation, parent, false);

    /// <summary>Copies a template under a parent, keeping the template's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiator.Copy(original, null, null, parent, false);

    /// <summary>Destroys an object (with its children) or a component: absent at once, removed at frame end.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        if (obj is GameObject go) SceneGraph.Current.MarkDestroyed(go);
        else if (obj is Transform) Debug.Write(LogLevel.Error, "A Transform cannot be destroyed; destroy its object instead.");
        else if (obj is Component c) SceneGraph.Current.MarkDestroyed(c);
    }

    /// <summary>Destroys at once, for tools and tests outside the frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        Destroy(obj);
        SceneGraph.Current.FlushDestroyed();
    }

    /// <summary>The first live component of a type anywhere in the scene, on an active object.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => SceneGraph.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of a type in the scene, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => SceneGraph.Current.FindObjectsOfType<T>(includeInactive);

    /// <inheritdoc />
    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Null-safe checks on scene objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.destroyed;
}

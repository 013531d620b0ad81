namespace Korvane.Platform.Scene;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;
    internal long sequence;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>The object's tag.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True when the component's object has the tag.</summary>
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>First component of a type on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Every component of a type on the same object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>First component of a type on this object or below.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of a type on this object or below, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First component of a type on this object or above.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Engine hook: the component was attached to its object.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine hook: the object's activeInHierarchy or the component's enabled flag changed.</summary>
    internal virtual void OnLiveChanged() { }

    /// <summary>Engine hook: the component was destroyed (its object may live on).</summary>
    internal virtual void OnMarkedDestroyed() { }

    /// <summary>Engine hook: the component's world pose changed. Only called on components that asked for it.</summary>
    internal virtual void OnWorldPoseChanged() { }

    /// <summary>True for components that want <see cref="OnWorldPoseChanged"/>.</summary>
    internal virtual bool WantsPoseEvents => false;

    /// <summary>Engine hook: copies fields that a plain field copy must not share, after remapping.</summary>
    internal virtual void OnCopied(Component original) { }
}

namespace Korvane.Platform.Scene;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string objName;
    private string objTag = Tags.Untagged;
    private int objLayer;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyCache = true;
    internal readonly List<Component> components;
    internal long sequence;
    internal int poseListeners;
    // Set while this object stands in for a template child that a copy has not made yet.
    internal Instantiator.StandIn? standIn;
    // Made by a copy (not built by code).
    internal bool isCopy;

    /// <summary>The object's transform; always its first component.</summary>
    public Transform transform { get; }

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, 2) { }

    // Copies know their component count up front.
    internal GameObject(string name, int componentCapacity)
    {
        components = new List<Component>(componentCapacity);
        objName = name;
        transform = new Transform();
        transform.owner = this;
        components.Add(transform);
        SceneGraph.Current.Register(this);
    }

    /// <summary>Creates an active root object with components.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <inheritdoc />
    public override string name { get => objName; set => objName = value ?? ""; }

    /// <summary>The object's tag; "Untagged" by default.</summary>
    public string tag
    {
        get => objTag;
        set
        {
            value ??= Tags.Untagged;
            if (value == objTag) return;
            var old = objTag;
            objTag = value;
            SceneGraph.Current.OnTagChanged(this, old);
        }
    }

    /// <summary>The object's physics and render layer, 0 to 31.</summary>
    public int layer
    {
        get => objLayer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (value == objLayer) return;
            objLayer = value;
            foreach (var c in components) c.OnLiveChanged();
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Copies of a tree that holds this object leave it, while it is inactive, as an empty stand-in (name, tag,
    /// layer, pose) that <see cref="FillIn"/> or activation makes in full. Meant for the hidden parts of templates;
    /// copies carry the flag, but only parts of an original (an object built, not copied) are left out.</summary>
    public bool copyOnDemand { get; set; }

    /// <summary>True while this object is an empty stand-in for a part of its template not copied yet.</summary>
    public bool isStandIn => standIn != null;

    /// <summary>The template part a stand-in stands for, to read what it would be without making it; null once made.</summary>
    public GameObject? standInFor => standIn?.source;

    /// <summary>Makes a stand-in in full, copying its template part into it as the first copy would have; true when it
    /// did, false when the object was no stand-in.</summary>
    public bool FillIn()
    {
        if (standIn == null || destroyed) return false;
        Instantiator.FillIn(this);
        return true;
    }

    /// <summary>True when this object and all its parents are active and it was not destroyed.</summary>
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    /// <summary>The scene this object lives in.</summary>
    public SceneGraph scene => SceneGraph.Current;

    /// <summary>True when the object has the tag.</summary>
    public bool CompareTag(string t) => objTag == t;

    /// <summary>Sets the object's own active flag, running enable and disable hooks below it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        // Nothing shows empty: a stand-in is made before it can be live.
        if (value) FillIn();
        activeSelfFlag = value;
        SceneGraph.Current.RefreshActive(this);
    }

    /// <summary>Adds a component of a type; its Awake and OnEnable run at once if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component by type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component c, bool runHooks = true)
    {
        c.owner = this;
        components.Add(c);
        SceneGraph.Current.RegisterComponent(c);
        if (c.WantsPoseEvents) poseListeners++;
        c.OnAttached();
        if (runHooks && c is Behaviour b && activeInHierarchy) SceneGraph.Current.Activate(b);
        return c;
    }

    /// <summary>First live component of a type on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>True and the component when the object has one of the type.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Every live component of a type on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and its descendants, depth first in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of a type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name, or null; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => SceneGraph.Current.FindByName(name);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => SceneGraph.Current.FindWithTag(tag);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => SceneGraph.Current.FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneGraph.Current.FindAllWithTag(tag);
}

namespace Korvane.Platform.Scene;

/// <summary>A component with an enabled flag and the lifecycle hooks the frame loop calls.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool onEnableCalled;
    internal HookMask hooks;
    internal int order;
    // Hook-list bookkeeping of the scene graph: the hooks it calls now, the lists holding an entry (possibly one left
    // behind to be compacted), additions waiting for a running pass to end, and the hooks the behaviour put to sleep.
    internal HookMask called, listed, pendingAdd, asleep;

    internal void ResetHookState() => called = listed = pendingAdd = asleep = HookMask.None;

    /// <summary>Takes this behaviour off the frame's lists of the given hooks until <see cref="Wake"/>: a behaviour with
    /// nothing to do then costs the frame nothing.</summary>
    public void Sleep(FrameHook hooks = FrameHook.All)
    {
        var m = (HookMask)hooks & HookMask.All;
        if ((asleep & m) == m) return;
        asleep |= m;
        SceneGraph.Current.RefreshHooks(this);
    }

    /// <summary>Puts this behaviour back on the lists of the given hooks; the hooks run again from the next pass.</summary>
    public void Wake(FrameHook hooks = FrameHook.All)
    {
        var m = (HookMask)hooks & HookMask.All;
        if ((asleep & m) == 0) return;
        asleep &= ~m;
        SceneGraph.Current.RefreshHooks(this);
    }

    /// <summary>True when the behaviour has taken itself off that hook.</summary>
    public bool IsAsleep(FrameHook hook) => (asleep & (HookMask)hook) != 0;

    /// <summary>Disabled behaviours get no frame hooks.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            SceneGraph.Current.OnBehaviourEnabledChanged(this);
            OnLiveChanged();
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !destroyed;

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    /// <summary>Called once when the behaviour first becomes part of an active hierarchy.</summary>
    public virtual void Awake() { }
    /// <summary>Called each time the behaviour becomes active and enabled.</summary>
    public virtual void OnEnable() { }
    /// <summary>Called each time the behaviour stops being active and enabled.</summary>
    public virtual void OnDisable() { }
    /// <summary>Called once before the first Update.</summary>
    public virtual void Start() { }
    /// <summary>Called each frame.</summary>
    public virtual void Update() { }
    /// <summary>Called each frame after every Update and root-motion hook.</summary>
    public virtual void LateUpdate() { }
    /// <summary>Called each fixed physics step, before the physics step.</summary>
    public virtual void FixedUpdate() { }
    /// <summary>Called after the animation's root-motion step.</summary>
    public virtual void OnAnimatorMove() { }
    /// <summary>Called on the physics step a collider starts touching one of this object's triggers (or enters one).</summary>
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>Called on every physics step while the trigger contact lasts.</summary>
    public virtual void OnTriggerStay(Physics.Collider other) { }
    /// <summary>Called on the physics step the trigger contact ends.</summary>
    public virtual void OnTriggerExit(Physics.Collider other) { }
    /// <summary>Called on the physics step two solid colliders start touching.</summary>
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    /// <summary>Called on every physics step while the contact lasts.</summary>
    public virtual void OnCollisionStay(Physics.Collision collision) { }
    /// <summary>Called on the physics step the contact ends.</summary>
    public virtual void OnCollisionExit(Physics.Collision collision) { }
    /// <summary>Called when the behaviour or its object is removed.</summary>
    public virtual void OnDestroy() { }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    AnimatorMove = 8,
    All = 15,
}

using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Holds the mesh that the object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private bool ownsInstance;

    /// <summary>The mesh, possibly shared with other objects (templates and their copies share it).</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            if (ReferenceEquals(shared, value)) return;
            shared = value;
            ownsInstance = false;
            NotifyRenderer();
        }
    }

    /// <summary>This object's own mesh: the first read copies the shared mesh, so edits touch no other object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (shared == null || ownsInstance) return shared;
            shared = shared.Copy();
            ownsInstance = true;
            NotifyRenderer();
            return shared;
        }
        set => sharedMesh = value;
    }

    private void NotifyRenderer()
    {
        if (owner == null) return;
        var r = owner.GetComponent<MeshRenderer>();
        if (r != null) RenderRegistry.Refresh(r);
    }

    internal override void OnAttached() => NotifyRenderer();

    internal override void OnMarkedDestroyed() => NotifyRenderer();

    // A copy shares the mesh until it asks for its own.
    internal override void OnCopied(Component original) => ownsInstance = false;
}

using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Draws the object's mesh in its material's colour.</summary>
public sealed class MeshRenderer : Component
{
    private bool enabledFlag = true;
    private bool staticFlag;
    private Material mat = new();

    // Registry bookkeeping: where this renderer is drawn from.
    internal RenderGroup? group;
    internal int slot = -1;
    internal bool inDynamic;
    internal MeshFilter? filter;
    internal Mesh? batchedMesh;

    /// <summary>Whether the renderer draws.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set { if (enabledFlag == value) return; enabledFlag = value; RenderRegistry.Refresh(this); }
    }

    /// <summary>This renderer's own material; a copied object gets its own copy of it.</summary>
    public Material material
    {
        get => mat;
        set
        {
            value ??= new Material();
            if (ReferenceEquals(mat, value)) return;
            mat.RemoveUser(this);
            mat = value;
            mat.AddUser(this);
            RenderRegistry.Refresh(this);
        }
    }

    /// <summary>The same material as <see cref="material"/>.</summary>
    public Material sharedMaterial { get => material; set => material = value; }

    /// <summary>Shortcut to the material's colour.</summary>
    public Color color { get => mat.color; set => mat.color = value; }

    private Matrix4x4? visual;
    private float flashAmount;

    /// <summary>A transform applied after the object's own when drawing only (colliders and queries never see it), in
    /// world space; null for none. While set, the renderer draws on its own rather than in a batch.</summary>
    public Matrix4x4? visualTransform
    {
        get => visual;
        set { if (visual == value) return; bool had = hasVisualEffect; visual = value; if (had != hasVisualEffect) RenderRegistry.Refresh(this); }
    }

    /// <summary>How far towards white the renderer draws, 0 to 1, for a moment's flash (drawing only).</summary>
    public float flash
    {
        get => flashAmount;
        set { value = Math.Clamp(value, 0f, 1f); if (flashAmount == value) return; bool had = hasVisualEffect; flashAmount = value; if (had != hasVisualEffect) RenderRegistry.Refresh(this); }
    }

    internal bool hasVisualEffect => visual != null || flashAmount > 0f;

    /// <summary>A hint that the object rarely moves or changes: opaque static renderers are merged into batches.</summary>
    public bool isStatic
    {
        get => staticFlag;
        set { if (staticFlag == value) return; staticFlag = value; RenderRegistry.Refresh(this); }
    }

    /// <summary>The mesh this renderer draws, from the object's mesh filter.</summary>
    public Mesh? drawnMesh => (filter != null && !filter.destroyed ? filter : owner?.GetComponent<MeshFilter>())?.sharedMesh;

    /// <summary>Bounds of the mesh in the object's own space.</summary>
    public Bounds localBounds => drawnMesh?.bounds ?? default;

    /// <summary>World-space bounds of the drawn mesh; also valid while the object is inactive.</summary>
    public Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            var w = transform.localToWorldMatrix;
            if (m == null) return new Bounds { center = w.Translation };
            return Bounds.Transformed(m.bounds, w);
        }
    }

    /// <summary>True when the renderer would draw now: enabled, on an active object, not destroyed, with a mesh.</summary>
    public bool isVisibleCandidate => enabledFlag && !destroyed && owner != null && owner.activeInHierarchy && drawnMesh is { vertexCount: > 0 };

    internal override void OnAttached()
    {
        mat.AddUser(this);
        RenderRegistry.Refresh(this);
    }

    internal override void OnLiveChanged() => RenderRegistry.Refresh(this);

    internal override void OnMarkedDestroyed()
    {
        mat.RemoveUser(this);
        RenderRegistry.Refresh(this);
    }

    internal override bool WantsPoseEvents => true;

    internal override void OnWorldPoseChanged()
    {
        if (group != null) RenderRegistry.Refresh(this);
    }

    internal override void OnCopied(Component original)
    {
        mat = mat.Clone();
        group = null; slot = -1; inDynamic = false; filter = null; batchedMesh = null;
    }
}

using System.Numerics;

namespace Korvane.Platform.Scene;

/// <summary>Position, rotation and scale of an object, relative to its parent, with ordered children.</summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRot;

    /// <summary>Bumped on every change of any transform; cheap "did anything move" checks.</summary>
    public static long changeCounter { get; private set; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); } }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Changed(); } }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); } }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 localEulerAngles { get => Euler.ToEuler(localRot); set => localRotation = Euler.ToQuaternion(value); }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles { get => Euler.ToEuler(rotation); set => rotation = Euler.ToQuaternion(value); }

    /// <summary>The parent, or null for a root object. Setting it keeps the world pose.</summary>
    public Transform? parent { get => parentTransform; set => SetParent(value, true); }

    /// <summary>The topmost ancestor.</summary>
    public Transform root { get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; } }

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    /// <summary>Direct children, in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The direct child at an index.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>This transform's index among its parent's children.</summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            if (parentTransform == null) localPosition = value;
            else localPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRot; }
        set
        {
            if (parentTransform == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    /// <summary>World direction of local +z.</summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Euler.LookRotation(value, Vector3.UnitY); }

    /// <summary>World direction of local +x.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>World direction of local +y.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The matrix from local to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix { get { EnsureWorld(); return localToWorld; } }

    /// <summary>The matrix from world to local space.</summary>
    public Matrix4x4 worldToLocalMatrix { get { EnsureWorld(); Matrix4x4.Invert(localToWorld, out var inv); return inv; } }

    /// <summary>Sets world position and rotation in one change.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentTransform == null) { localPos = pos; localRot = Quaternion.Normalize(rot); Changed(); return; }
        var pr = parentTransform.rotation;
        localPos = parentTransform.InverseTransformPoint(pos);
        localRot = Quaternion.Normalize(Quaternion.Inverse(pr) * rot);
        Changed();
    }

    /// <summary>Sets local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos; localRot = Quaternion.Normalize(rot); Changed();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasRoot = parentTransform == null;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        SceneGraph.Current.OnParentChanged(gameObject, wasRoot);
        Changed();
        SceneGraph.Current.RefreshActive(gameObject);
    }

    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Moves the transform to a sibling index.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>The direct child with this name (or a "a/b" path of names), or null.</summary>
    public Transform? Find(string childName)
    {
        var t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed && !c.gameObject.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>True when this transform is the other or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 p) { EnsureWorld(); return Vector3.Transform(p, localToWorld); }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) { EnsureWorld(); Matrix4x4.Invert(localToWorld, out var inv); return Vector3.Transform(p, inv); }

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>World direction to local (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Local vector to world (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 v) { EnsureWorld(); return Vector3.TransformNormal(v, localToWorld); }

    /// <summary>Moves by a translation in world space (or local space when <paramref name="local"/>).</summary>
    public void Translate(Vector3 t, bool local = false) => position += local ? TransformDirection(t) : t;

    /// <summary>Rotates by Euler angles about local axes (or world axes when <paramref name="world"/>).</summary>
    public void Rotate(Vector3 euler, bool world = false)
    {
        var q = Euler.ToQuaternion(euler);
        rotation = world ? q * rotation : rotation * q;
    }

    /// <summary>Turns the forward axis to look at a world point.</summary>
    public void LookAt(Vector3 target) => rotation = Euler.LookRotation(target - position, Vector3.UnitY);

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform == null) { localToWorld = local; worldRot = localRot; }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    private void Changed()
    {
        changeCounter++;
        Invalidate();
    }

    private void Invalidate()
    {
        // A clean node has clean ancestors, but a dirty one may still have clean descendants or listeners.
        worldDirty = true;
        var go = owner;
        if (go != null && go.poseListeners > 0)
            foreach (var c in go.components) if (c.WantsPoseEvents) c.OnWorldPoseChanged();
        foreach (var c in children) c.Invalidate();
    }

    internal void SetParentForCopy(Transform p)
    {
        bool wasRoot = parentTransform == null;
        parentTransform = p;
        p.children.Add(this);
        SceneGraph.Current.OnParentChanged(gameObject, wasRoot);
        worldDirty = true;
    }

    internal void CopyLocalFrom(Transform t)
    {
        localPos = t.localPos; localRot = t.localRot; localScl = t.localScl; worldDirty = true;
    }
}

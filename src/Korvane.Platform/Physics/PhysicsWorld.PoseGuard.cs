using System.Globalization;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter2 throws on a vector that is not finite, deep inside a flush or a step that no caller can guard. Such a pose,
    // scale, velocity or move never goes in: the body or collider keeps what it had, and one error names the object.
    private readonly HashSet<EngineObject> refused = new(ReferenceEqualityComparer.Instance);

    // One error per object, whichever of its body and colliders meets the value first.
    private static EngineObject KeyOf(Component who) => (EngineObject?)who.owner ?? who;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True when the pose (and scale) can go to the physics engine; otherwise the refusal is logged once per object.</summary>
    internal bool AcceptPose(Component who, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (IsFinite(position) && IsFinite(rotation) && IsFinite(scale))
        {
            if (refused.Count > 0) refused.Remove(KeyOf(who));
            return true;
        }
        Refuse(who, $"pose {Text(position)} {Text(rotation)} scale {Text(scale)}");
        return false;
    }

    /// <summary>True when a velocity, force or move target is finite; otherwise the refusal is logged once per object.</summary>
    internal bool AcceptVector(Component who, Vector3 v, string what)
    {
        if (IsFinite(v)) return true;
        Refuse(who, $"{what} {Text(v)}");
        return false;
    }

    private void Refuse(Component who, string what)
    {
        if (!refused.Add(KeyOf(who))) return;
        var name = who.owner != null ? who.owner.name : "?";
        Debug.LogError($"Physics: refused the non-finite {what} of '{Quote.Text(name)}' ({who.GetType().Name}); it keeps its last pose.");
    }

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    private static string Text(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X}, {q.Y}, {q.Z}, {q.W})");
}

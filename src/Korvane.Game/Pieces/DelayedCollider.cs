using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>A template helper that takes the placed colour, drops its far box colliders, lets the player collide with the rest and picks its layer by name.</summary>
public sealed class DelayedCollider : Behaviour
{
    /// <summary>Applies the placed look and the collider and layer rules; template data may call it.</summary>
    public void MyFunction()
    {
        var pb = PieceHost.Current;
        var r = GetComponent<MeshRenderer>();
        if (r != null && pb != null) r.material.color = pb.PlacedColor;
        foreach (var box in GetComponents<BoxCollider>())
        {
            int z = (int)Math.Round(box.center.Z, MidpointRounding.AwayFromZero);
            if (z == 10 || z == -10) box.enabled = false;
            if (pb != null && pb.BodyCollider != null) Physics.IgnoreCollision(pb.BodyCollider, box, false);
        }
        if (gameObject.name.StartsWith("Ramp", StringComparison.Ordinal)) gameObject.layer = Layer.Ramp;
        else if (gameObject.name.StartsWith("Floor", StringComparison.Ordinal)) gameObject.layer = Layer.Floor;
    }
}

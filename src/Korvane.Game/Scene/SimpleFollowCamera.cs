using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>Keeps the camera behind the player's shoulder, turned with the player's yaw and a pitch of its own.</summary>
public sealed class SimpleFollowCamera : Behaviour
{
    /// <summary>The followed player.</summary>
    public Transform? target;
    /// <summary>Look pitch in degrees; positive looks down.</summary>
    public float pitch;
    /// <summary>Offset from the player's feet in the player's frame.</summary>
    public Vector3 offset = new(0, 1.8f, -2.2f);

    /// <inheritdoc />
    public override void LateUpdate() => Apply();

    /// <summary>Moves the camera to its place now.</summary>
    public void Apply()
    {
        if (target == null) return;
        var yaw = target.eulerAngles.Y;
        var rot = Euler.ToQuaternion(pitch, yaw, 0);
        transform.SetPositionAndRotation(target.position + Vector3.Transform(offset, Euler.ToQuaternion(0, yaw, 0)), rot);
    }
}

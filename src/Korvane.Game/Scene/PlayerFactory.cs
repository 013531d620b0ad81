using System.Numerics;
using Korvane.Platform.App;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>Makes the player and the camera for the game scene.</summary>
public static class PlayerFactory
{
    /// <summary>Height of the player's body.</summary>
    public const float Height = 2f;

    /// <summary>The "Player" object: body capsule with its feet at the origin and the feet trigger.</summary>
    public static GameObject CreatePlayer(Vector3 position)
    {
        var player = new GameObject("Player") { tag = Tags.Player };
        player.transform.position = position;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = 0.4f;
        capsule.center = new Vector3(0, Height / 2, 0);
        var legs = new GameObject("LegsCollider") { tag = "LegsCollider" };
        legs.transform.SetParent(player.transform, false);
        var feet = legs.AddComponent<BoxCollider>();
        feet.isTrigger = true;
        feet.size = new Vector3(0.6f, 0.3f, 0.6f);
        feet.center = new Vector3(0, 0.1f, 0);
        return player;
    }

    /// <summary>The "MainCamera" object, behind and above the player, looking where the player looks.</summary>
    public static GameObject CreateCamera(GameObject player)
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<SimpleFollowCamera>();
        follow.target = player.transform;
        follow.Apply();
        ScriptHooks.Teleport = (p, yaw) =>
        {
            player.transform.position = p;
            if (yaw is float y) player.transform.eulerAngles = new Vector3(0, y, 0);
            follow.Apply();
        };
        ScriptHooks.Look = (pitch, yaw) =>
        {
            follow.pitch = pitch;
            player.transform.eulerAngles = new Vector3(0, yaw, 0);
            follow.Apply();
        };
        return cam;
    }
}

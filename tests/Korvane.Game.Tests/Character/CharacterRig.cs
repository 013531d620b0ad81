/*
 * Builds the scene in which the character is tested and steps it through frames. The constructor
 * resets the engine first, so whatever an earlier rig left goes before the new ground, player and
 * camera are made; the camera comes after the player because it is created for it. The frame and
 * key helpers are static and act on the shared frame loop and input, not on one rig. A key change
 * is seen when the next frame runs.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>A small world for the character: optional flat ground, the player and its camera, and frame helpers.</summary>
internal sealed class CharacterRig
{
    public const float Frame = 1f / 60f;

    public readonly GameObject player;
    public readonly GameObject camera;
    public readonly ScriptHooks scriptHooks;
    public ThirdPersonController cc => player.GetComponent<ThirdPersonController>()!;
    public ThirdPersonCamera cam => camera.GetComponent<ThirdPersonCamera>()!;
    public Rigidbody body => player.GetComponent<Rigidbody>()!;
    public Vector3 position => player.transform.position;

    public CharacterRig(Vector3 at = default, bool ground = true, float yaw = 0f)
    {
        EngineReset.ResetAll();
        // Meant to let an exception thrown in a component's hook fail the test instead of being
        // swallowed.
        SceneGraph.RethrowHookExceptions = true;
        if (ground) Ground();
        player = CharacterScene.CreatePlayer(at);
        player.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
        camera = CharacterScene.CreateCamera(player);
        // The rig checks the camera's own rules, so it uses the component defaults, not the scene's framing values.
        camera.GetComponent<ThirdPersonCamera>()!.rightOffset = 0f;
        camera.GetComponent<ThirdPersonCamera>()!.height = 1.4f;
        camera.GetComponent<Korvane.Platform.Rendering.Camera>()!.fieldOfView = 60f;
        scriptHooks = CharacterScene.RegisterHooks(player, camera);
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top surface lies at y = 0.
    /// </summary>
    public static GameObject Ground() => Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), "Ground");

    /// <summary>
    /// Position and rotation apply to the box's centre, so callers who need a face at a certain
    /// point must shift the centre by half the thickness. The tag is set just for the Ground layer,
    /// and a null rotation means none.
    /// </summary>
    public static GameObject Block(string name, Vector3 center, Vector3 size, string layer, Quaternion? rotation = null, bool trigger = false)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        if (layer == "Ground") go.tag = "Ground";
        go.transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A large slope whose top surface passes through the world origin, rising toward -z by <paramref name="degrees"/>.</summary>
    public static Vector3 Slope(float degrees)
    {
        var rot = Euler.ToQuaternion(degrees, 0, 0);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        // Half the thickness of 1, taken back along the normal, brings the top face through the
        // origin.
        Block("Slope", -normal * 0.5f, new Vector3(12, 1, 12), "Ground", rot);
        return normal;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.RunFrame(Frame);
    }

    public static void Hold(Key key, bool down) => RawInput.Next.keys[(int)key] = down;

    /// <summary>
    /// The key is down for exactly one frame. The release is only written here and is seen when the
    /// caller runs another frame.
    /// </summary>
    public static void Tap(Key key)
    {
        Hold(key, true);
        Frames(1);
        Hold(key, false);
    }
}

using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Builder;

/// <summary>The game scene with a player who stays where the test puts it and a camera the test aims by hand.</summary>
internal sealed class BuildWorld
{
    public readonly GameScene.Parts parts;
    public PlayerBuilding pb => parts.building;
    public GameObject player => parts.player;
    public Transform cam => parts.camera.transform;

    /// <summary>Frame length that adds up exactly in binary: three frames are under 0.1 s, four are over.</summary>
    public const float Dt = 1f / 32f;

    public BuildWorld(Vector3? playerAt = null, float yaw = 0, bool followCamera = false)
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        parts = GameScene.Build(playerAt ?? Vector3.Zero);
        player.transform.eulerAngles = new Vector3(0, yaw, 0);
        Freeze(player, keep: typeof(PlayerBuilding));
        if (!followCamera) Freeze(parts.camera, keep: null);
        Frame();
    }

    // Stops every behaviour but the building controller (and the camera's own lens) so the test owns the poses.
    private static void Freeze(GameObject go, Type? keep)
    {
        foreach (var b in go.GetComponents<Behaviour>())
            if (b.GetType() != keep && b is not Korvane.Platform.Rendering.Camera) b.enabled = false;
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null) { rb.isKinematic = true; rb.useGravity = false; }
    }

    public void Frame(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) FrameLoop.RunFrame(dt);
    }

    /// <summary>Puts the camera at a point looking at another.</summary>
    public void Aim(Vector3 from, Vector3 at)
    {
        cam.SetPositionAndRotation(from, Euler.LookRotation(at - from, Vector3.UnitY));
    }

    /// <summary>Aims from 3 behind and 1.6 above the player's feet (along the player's facing) at a point.</summary>
    public void AimAt(Vector3 at)
    {
        var p = player.transform;
        Aim(p.position + new Vector3(0, 1.6f, 0) - p.forward * 3f, at);
    }

    public void Place(Vector3 at, float yaw = -1) => PlaceAt(pb.currentBuildingType, at, yaw);

    /// <summary>Puts a placed piece of a type at a slot directly, as if it had been built there.</summary>
    public Building PlaceAt(BuildingType type, Vector3 at, float yaw = 0)
    {
        var t = pb.templateFromType[type]!;
        var go = EngineObject.Instantiate(t, at, Euler.ToQuaternion(0, yaw < 0 ? 0 : yaw, 0));
        go.SetActive(true);
        var b = go.GetComponent<Building>()!;
        b.PlaceBuilding();
        return b;
    }

    public static void Key(Key k, bool down) => RawInput.Next.keys[(int)k] = down;
    public static void Mouse(bool down) => RawInput.Next.mouseButtons[0] = down;

    public void Tap(Key k) { Key(k, true); Frame(); Key(k, false); Frame(); }

    public GameObject? Preview => pb.currentBuildingObject;
    public bool PreviewShown => Preview.Exists() && Preview!.activeSelf;
    public Vector3 PreviewPos => Preview!.transform.position;

    public List<Building> Placed()
    {
        var list = new List<Building>();
        foreach (var b in EngineObject.FindObjectsOfType<Building>())
            if (b.gameObject.layer != Layer.Building) list.Add(b);
        return list;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}

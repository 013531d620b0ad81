using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using PieceBase = Korvane.Game.Pieces.Building;

namespace Korvane.Game.Tests.Play;

/// <summary>The whole game scene driven only through input and the script's player/look commands, as a player plays it.</summary>
internal sealed class PlayRig
{
    public const float Frame = 1f / 60f;
    public readonly GameScene.Parts parts;
    public PlayerBuilding pb => parts.building;
    public ThirdPersonController cc => parts.player.GetComponent<ThirdPersonController>()!;
    public Vector3 position => parts.player.transform.position;

    public PlayRig(Vector3 at = default, float yaw = 0, float pitch = 0)
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        parts = GameScene.Build(at);
        Frames(5);
        Stand(at, yaw, pitch);
    }

    /// <summary>The script's `player X Y Z YAW` and `look PITCH YAW`, then a few frames to settle.</summary>
    public void Stand(Vector3 at, float yaw, float pitch = 0, int settle = 10)
    {
        parts.scriptHooks.Teleport!(at, yaw);
        parts.scriptHooks.Look!(pitch, yaw);
        Frames(settle);
    }

    public void Look(float pitch, float yaw, int settle = 2)
    {
        parts.scriptHooks.Look!(pitch, yaw);
        Frames(settle);
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.RunFrame(Frame);
    }

    public static void Hold(Key key, bool down) => RawInput.Next.keys[(int)key] = down;
    public static void Mouse(bool down) => RawInput.Next.mouseButtons[0] = down;
    /// <summary>A mouse button by index: 0 left, 1 right, 2 middle.</summary>
    public static void Mouse(bool down, int button) => RawInput.Next.mouseButtons[button] = down;
    public static void MouseMove(float dx, float dy) => RawInput.Next.mouseDelta += new Vector2(dx, dy);

    /// <summary>`tap`: down for one frame, then up for one.</summary>
    public static void Tap(Key key) { Hold(key, true); Frames(1); Hold(key, false); Frames(1); }
    public static void Click() { Mouse(true); Frames(1); Mouse(false); Frames(1); }

    /// <summary>Holds a key for some frames and lets it go.</summary>
    public static void Walk(Key key, int frames) { Hold(key, true); Frames(frames); Hold(key, false); }

    /// <summary>Every placed piece in the scene.</summary>
    public static List<PieceBase> Placed()
    {
        var list = new List<PieceBase>();
        foreach (var b in EngineObject.FindObjectsOfType<PieceBase>())
            if (b.gameObject.layer != Korvane.Game.Pieces.Layer.Building && b.gameObject.activeInHierarchy) list.Add(b);
        return list;
    }

    public static PieceBase? PlacedAt(Vector3 at, float tol = 0.01f)
    {
        foreach (var b in Placed()) if (Vector3.Distance(b.transform.position, at) < tol) return b;
        return null;
    }

    public string Describe()
    {
        var s = $"player {position} grounded {cc.isGrounded}; preview ";
        var p = pb.currentBuildingObject;
        s += p.Exists() ? $"{p!.transform.position} active {p.activeSelf} red {pb.isRed}" : "none";
        foreach (var b in Placed()) s += $"; {b.GetType().Name} {b.transform.position}";
        return s;
    }
}

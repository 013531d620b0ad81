/*
 * Builds a complete game scene for the menu tests and gives them helpers to write input, advance
 * frames and find widgets by label. Hold, Mouse, Pad and PointerAt only write to RawInput.Next,
 * and the scene reacts once Frames runs; Tap, TapPad, ConnectPad and Click run their own frames.
 * The helpers work on global engine state, so construct a rig before using them.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Input;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Ui;

/// <summary>The game scene as the executable builds it (device tracker first), started paused, driven by raw input.</summary>
internal sealed class MenuRig
{
    public readonly GameScene.Parts parts;
    public MenuBuilder.Menu menu => parts.menu;
    public PlayerBuilding pb => parts.building;
    public ThirdPersonCamera cam => parts.camera.GetComponent<ThirdPersonCamera>()!;
    public ThirdPersonController cc => parts.player.GetComponent<ThirdPersonController>()!;

    /// <summary>
    /// The order matters: the reset would wipe earlier changes, so the platform and beforeBuild
    /// come after it, yet before the build so that the new scene starts with them.
    /// </summary>
    public MenuRig(bool startRunning = false, bool mobile = false, Action? beforeBuild = null)
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        Application.DryRunUrls = true;
        if (mobile) Application.platform = RuntimePlatform.Android;
        beforeBuild?.Invoke();
        new GameObject("InputDeviceManager").AddComponent<InputDeviceManager>();
        parts = GameScene.Build(Vector3.Zero, startRunning);
        Frames(3);
    }

    /// <summary>
    /// A frame lasts 1/60 s, so Frames(30) is half a second of game time.
    /// </summary>
    public static void Frames(int n = 1) { for (int i = 0; i < n; i++) FrameLoop.RunFrame(1f / 60f); }
    public static void PointerAt(Vector2 p) => RawInput.Next.mousePosition = p;
    public static void Mouse(bool down) => RawInput.Next.mouseButtons[0] = down;
    public static void Hold(Key k, bool down) => RawInput.Next.keys[(int)k] = down;
    /// <summary>
    /// Press and release need a frame each; written in the same frame, the release would overwrite
    /// the press.
    /// </summary>
    public static void Tap(Key k) { Hold(k, true); Frames(); Hold(k, false); Frames(); }
    public static void Pad(PadControl c, bool down) => RawInput.Next.pads[0].SetControl(c, down);
    public static void TapPad(PadControl c) { Pad(c, true); Frames(); Pad(c, false); Frames(); }

    public static void ConnectPad(bool playStation = false)
    {
        var p = RawInput.Next.pads[0];
        p.connected = true;
        p.family = playStation ? PadFamily.PlayStation : PadFamily.Xbox;
        p.name = playStation ? "DualSense Wireless Controller" : "Xbox Wireless Controller";
        Frames();
    }

    /// <summary>The shown, usable widget with this label, or a failure naming what is shown.</summary>
    public static Selectable Widget(string label)
    {
        var all = UiTree.UsableWidgets();
        // Without a match, Find returns a default tuple whose widget is null, which the assertion
        // turns into a list of the labels shown.
        var w = all.Find(e => e.widget.Label == label).widget;
        Assert.True(w != null, $"no widget '{label}' among: {string.Join(", ", all.Select(e => e.widget.Label))}");
        return w!;
    }

    /// <summary>Press and release of the primary button in the middle of a widget, as the script's `click`.</summary>
    public static void Click(string label)
    {
        var w = UiTree.UsableWidgets().Find(e => e.widget.Label == label);
        Assert.True(w.widget != null, $"no widget '{label}'");
        PointerAt(w.visible.center);
        Mouse(true); Frames(); Mouse(false); Frames();
    }

    public Vector2 PromptCentre => menu.prompt.GetComponent<RectTransform>()!.rect.center;
}

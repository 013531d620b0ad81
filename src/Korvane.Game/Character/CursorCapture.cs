using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Holds the mouse for looking: captured at start, freed by Escape, captured again by a click.
/// While the cursor is free the camera ignores look input, so reaching for another window does not spin it.</summary>
public class CursorCapture : Behaviour
{
    /// <summary>Captures the cursor (desktop only).</summary>
    public override void Start()
    {
        if (!Application.isMobilePlatform) Capture(true);
    }

    /// <summary>Escape frees the cursor; a left click captures it again.</summary>
    public override void Update()
    {
        if (Application.isMobilePlatform) return;
        var now = RawInput.Current;
        var before = RawInput.Previous;
        bool captured = Cursor.lockState == CursorLockMode.Locked;
        // The window host frees the cursor when the window loses the focus: the look stops with it.
        if (!captured && ThirdPersonCamera.instance is { lockCamera: false } cam) cam.lockCamera = true;
        if (captured && now.Key(Key.Escape) && !before.Key(Key.Escape)) Capture(false);
        else if (!captured && now.mouseButtons[0] && !before.mouseButtons[0]) Capture(true);
    }

    private static void Capture(bool on)
    {
        Cursor.lockState = on ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !on;
        var cam = ThirdPersonCamera.instance;
        if (cam != null) cam.lockCamera = !on;
    }
}

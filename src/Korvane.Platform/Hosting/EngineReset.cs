using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Hosting;

/// <summary>One call that puts every class-level value of the engine and the game back to its start, so a scene can be built again in the same process.</summary>
public static class EngineReset
{
    /// <summary>Clears the scene and every engine system below it by name, the store (memory only), then the game's
    /// class-level state through the resets it registered in <see cref="ResetRegistry"/>.</summary>
    public static void ResetAll(string? storePath = null)
    {
        SceneGraph.Reset();
        PhysicsWorld.ResetWorld();
        RenderRegistry.Reset();
        Time.Reset();
        RawInput.Reset();
        Application.Reset();
        FrameLoop.Reset();
        Debug.ClearMemory();
        Analytics.Reset();
        RandomSource.Reset(RandomSource.Seed);
        LayerMask.ResetNames();
        SettingsStore.Open(storePath);
        InputManager.Reset();
        InputSystem.Reset();
        Animator.ResetAll();
        SpriteRenderer.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
        DebugLines.Reset();
        Canvas.ResetAll();
        TouchManager.ResetLayer();
        CircleCollider2D.ResetAll();
        EventSystem.ResetCurrent();
        Clipboard.Reset();
        Snapshot.ClearSections();
        ResetRegistry.RunAll();
    }
}

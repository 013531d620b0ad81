namespace Korvane.Platform.Scene;

/// <summary>The per-frame hooks a behaviour can take itself off while it has nothing to do.</summary>
[Flags]
public enum FrameHook
{
    /// <summary>No hook.</summary>
    None = 0,
    /// <summary>The frame's Update.</summary>
    Update = 1,
    /// <summary>LateUpdate, after every Update.</summary>
    LateUpdate = 2,
    /// <summary>FixedUpdate, each physics step.</summary>
    FixedUpdate = 4,
    /// <summary>The root-motion hook.</summary>
    AnimatorMove = 8,
    /// <summary>Every per-frame hook.</summary>
    All = Update | LateUpdate | FixedUpdate | AnimatorMove,
}

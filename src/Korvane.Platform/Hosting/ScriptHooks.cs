using System.Numerics;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>Script commands that reach into the game; the game's scene sets them.</summary>
public static class ScriptHooks
{
    /// <summary>`player X Y Z [YAW]`: teleports the player (velocity cleared).</summary>
    public static Action<Vector3, float?>? Teleport { get; set; }

    /// <summary>`look PITCH YAW`: sets the camera's look angles.</summary>
    public static Action<float, float>? Look { get; set; }

    /// <summary>Forgets the hooks.</summary>
    [ResetOnSceneLoad]
    public static void Clear() { Teleport = null; Look = null; }
}

using Korvane.Game.Builder;
using Korvane.Game.Character;

namespace Korvane.Game.Ui;

/// <summary>The one place that holds the game still or lets it go: the camera's look, the character's movement and
/// the building controller. The pause menu and the touch layout editor both go through it.</summary>
public static class GamePause
{
    /// <summary>Sets the three holds on whichever of them the scene has; false when one was missing.</summary>
    public static bool Hold(bool held, ThirdPersonController? person)
    {
        var cam = ThirdPersonCamera.instance;
        var pb = PlayerBuilding.instance;
        if (cam != null) cam.lockCamera = held;
        if (person != null) person.lockMovement = held;
        if (pb != null) pb.isPaused = held;
        return cam != null && person != null && pb != null;
    }
}

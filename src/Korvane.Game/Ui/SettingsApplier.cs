using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Applies the settings to the scene once it is complete, and each frame what follows the window (the
/// interface scale for its size, the mute for its focus).</summary>
// Early, so the frame's layout and sound already see the window as it is.
[ExecutionOrder(-200)]
public sealed class SettingsApplier : Behaviour
{
    /// <inheritdoc />
    public override void Start() => GameSettings.ApplyAll();

    /// <inheritdoc />
    public override void Update() => GameSettings.ApplyFrame();
}

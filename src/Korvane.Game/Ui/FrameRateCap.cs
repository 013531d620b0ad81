using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Passes the frame-rate limit setting to the platform's frame pacing, so the window does not spin faster
/// than the player asked for.</summary>
public sealed class FrameRateCap : Behaviour
{
    /// <summary>Applies the setting when it changes.</summary>
    public override void Update()
    {
        int limit = PlayerBuilding.FpsLimit;
        if (Application.targetFrameRate != limit) Application.targetFrameRate = limit;
    }
}

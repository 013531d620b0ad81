using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Passes the frame-rate limit setting to the platform's frame pacing, so the window does not spin faster
/// than the player asked for, within 30 to 1000.</summary>
public sealed class FrameRateCap : Behaviour
{
    /// <summary>Applies the setting when it changes.</summary>
    public override void Update()
    {
        // A stored limit outside the field's range loads as it is, but is never applied as it is: a stored 2 would
        // make the window crawl.
        int limit = Math.Clamp(PlayerBuilding.FpsLimit, 30, 1000);
        if (Application.targetFrameRate != limit) Application.targetFrameRate = limit;
    }
}

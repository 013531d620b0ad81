using Korvane.Platform.Scene;

namespace Korvane.Platform.TouchControls;

/// <summary>The drawing order of a touch sprite's object among its siblings.</summary>
public sealed class TouchSpriteOrder : Component
{
    /// <summary>Higher orders draw later (on top).</summary>
    public int order;
}

using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Shows the HUD's debug line only while the debug view (F3) is on.</summary>
public sealed class DebugTextVisibility : Behaviour
{
    /// <summary>The object shown with the debug view.</summary>
    public GameObject? target;

    /// <inheritdoc />
    public override void Update()
    {
        if (target.Exists() && target!.activeSelf != DebugLines.Visible) target.SetActive(DebugLines.Visible);
    }
}

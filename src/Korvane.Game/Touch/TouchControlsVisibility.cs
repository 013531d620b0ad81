using Korvane.Platform.TouchControls;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Touch;

/// <summary>Draws its object's images and labels only while the on-screen touch controls are on.</summary>
public sealed class TouchControlsVisibility : Behaviour
{
    private bool? shown;

    /// <inheritdoc />
    public override void Update()
    {
        bool on = TouchManager.ControlsEnabled;
        if (shown == on) return;
        shown = on;
        foreach (var i in gameObject.GetComponentsInChildren<Image>(true)) i.enabled = on;
        foreach (var t in gameObject.GetComponentsInChildren<Text>(true)) t.enabled = on;
    }

    /// <inheritdoc />
    public override void Start() => Update();
}

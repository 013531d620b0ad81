using System.Numerics;
using Korvane.Game.Tests.Play;
using Korvane.Game.Ui;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The F3 panel of the real game scene: shown with the debug view, and saying what the player is doing.</summary>
public sealed class DebugPanelTests : IDisposable
{
    // The debug view is class-level and outlives a scene: later tests run with it off.
    public void Dispose() => DebugLines.Visible = false;

    [Fact]
    public void F3_shows_the_panel_with_position_yaw_state_and_piece_count_and_hides_it_again()
    {
        var r = new PlayRig(new Vector3(10, 0, 20), yaw: 90);
        var panel = r.parts.hud.canvas.GetComponent<DebugPanel>()!;
        Assert.False(panel.panel!.activeSelf);

        Tap(Key.F3);
        Frames(2);
        Assert.True(DebugLines.Visible);
        Assert.True(panel.panel.activeSelf);
        var text = panel.label!.text;
        Assert.Contains("FPS   frame 16.7 ms", text);
        Assert.Contains("position 10.00, ", text);
        Assert.Contains(", 20.00", text);
        Assert.Contains("yaw 90.00   facing +x", text);
        Assert.Contains("state BUILDING   piece Wall   preview shown", text);
        Assert.Contains("placed pieces 0", text);

        Click();
        Frames(20);
        Assert.Contains("placed pieces 1", panel.label.text);

        Tap(Key.F3);
        Frames(1);
        Assert.False(panel.panel.activeSelf);
    }
}

using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Ui;

/// <summary>The panels at the top of the screen: the debug line and panel (F3), the practice panel (F4), the frame
/// counter, the replay overlay and the notices never cover one another and stay on the screen.</summary>
public class HudLayoutTests
{
    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(800, 600, 0.75f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(2560, 1440, 1.5f)]
    [InlineData(3840, 2160, 2f)]
    public void All_panels_shown_at_once_are_apart_and_on_screen(int w, int h, float interfaceScale = 1f)
    {
        var r = new PlayRig();
        Screen.SetResolution(w, h, false);
        Assert.True(Korvane.Game.Ui.GameSettings.TrySetNumber(Korvane.Game.Ui.GameSettings.UiScale, interfaceScale));
        PlayerBuilding.ShowFPS = true;
        PlayRig.Tap(Key.F3);
        PlayRig.Tap(Key.F4);
        r.pb.debugText!.text = "Touch: Placed building"; // the line the ramp search and touch placing write
        Notices.Post("Build saved: 1,234 pieces");
        Notices.Post("Save failed: the disk is full and nothing could be written");
        Korvane.Game.Feedback.Drills.DrillRunner.instance!.StartDrill("box"); // its timer shows at the top
        PlayRig.Frames(20);
        Assert.Equal(Korvane.Game.Ui.GameSettings.EffectiveUiScale(w, h), Canvas.scaleFactor);
        var placed = r.parts.hud.layout.Arrange(replayOverlay: true);
        var names = placed.Select(p => p.name).ToList();
        Assert.Equal(new[] { "debugLine", "debug", "practice", "fps", "replay", "drill", "notices" }, names);
        foreach (var p in placed)
            Assert.True(p.rect.x >= 0 && p.rect.y >= 0 && p.rect.x + p.rect.width <= w && p.rect.y + p.rect.height <= h, $"{p.name} {p.rect} leaves {w}x{h}");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(Overlap(placed[i].rect, placed[j].rect), $"{placed[i].name} {placed[i].rect} covers {placed[j].name} {placed[j].rect}");
        // The notices keep near the top, out of the aim in the middle of the screen.
        foreach (var p in placed.Skip(5))
            Assert.False(Overlap(p.rect, new Rect(w / 2f - 60, h / 2f - 60, 120, 120)), $"{p.name} pushed onto the aim: {p.rect}");
        // The panels stand where the layout says.
        Assert.Equal(placed[1].rect, r.parts.hud.canvas.transform.Find("DebugPanel")!.gameObject.GetComponent<RectTransform>()!.rect);
        Assert.Equal(WindowHost.PlaybackOverlayRect, placed[4].rect);
    }

    [Fact]
    public void The_snapshot_lists_each_panel_shown_with_its_rectangle()
    {
        var r = new PlayRig();
        PlayRig.Tap(Key.F4);
        var panels = Snapshot.Build()["hud"]!["panels"]!.AsArray();
        var practice = Assert.Single(panels)!;
        Assert.Equal("practice", (string)practice["name"]!);
        Assert.Equal(new[] { 8.0, 8.0, 440.0, 126.0 }, practice["rect"]!.AsArray().Select(v => (double)v!));
        DebugLines.Visible = true;
        r.pb.debugText!.text = "Touch: Placed building";
        PlayRig.Frames(2);
        Assert.Equal(new[] { "debugLine", "debug", "practice" }, Snapshot.Build()["hud"]!["panels"]!.AsArray().Select(p => (string)p!["name"]!));
    }
}

using Korvane.Platform.Input;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The start prompt with a controller: the first button press plays, the confirm button included, until the
/// player's navigation has put the focus on a menu entry.</summary>
public class ControllerPromptTests
{
    [Theory]
    [InlineData(PadControl.Action1)]
    [InlineData(PadControl.Action2)]
    [InlineData(PadControl.Action3)]
    [InlineData(PadControl.LeftBumper)]
    [InlineData(PadControl.RightTrigger)]
    public void The_first_press_of_any_button_on_the_prompt_resumes_on_its_release(PadControl button)
    {
        var r = new MenuRig();
        ConnectPad();
        Pad(button, true); Frames(3);
        Assert.True(r.menu.pause.gameActive);
        Assert.True(r.pb.isPaused); // still held: the release finishes
        Assert.True(r.menu.pages.prompt!.activeSelf);
        Pad(button, false); Frames(2);
        Assert.False(r.pb.isPaused);
        Assert.False(r.menu.pause.pauseMenu!.activeSelf);
        Assert.True(r.parts.hud.canvas.gameObject.activeSelf);
        Assert.False(EventSystem.current!.HasControllerFocus);
    }

    [Fact]
    public void After_navigation_reaches_the_entries_action1_presses_the_focused_entry_and_does_not_resume()
    {
        var r = new MenuRig();
        ConnectPad();
        TapPad(PadControl.DPadDown); // focus on the first entry, "Play"
        TapPad(PadControl.DPadDown);
        var focused = EventSystem.current!.selected;
        Assert.NotNull(focused);
        Assert.NotEqual("Play", focused!.Label);
        TapPad(PadControl.Action1);
        Frames(2);
        Assert.False(r.menu.pause.gameActive);
        Assert.True(r.pb.isPaused);
        Assert.NotEqual("Main", r.menu.pages.CurrentName); // the entry's own page opened
    }
}

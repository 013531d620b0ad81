using Korvane.Game.Feedback;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;
using Korvane.Game.Builder;

namespace Korvane.Game.Tests.Play;

/// <summary>Edits heard and timed: opening, each switched tile, confirming and resetting.</summary>
public class PlayEditFeedbackTests
{
    [Fact]
    public void An_edit_into_a_door_is_heard_step_by_step_and_timed_and_a_reset_is_heard_but_not_counted()
    {
        var r = new PlayRig();
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        Tap(Key.Z);
        r.Look(10f, 0, settle: 3);
        Click();
        var wall = Placed()[^1];
        var heard = new List<string>();
        GameEvents.Raised += e => heard.Add(SoundEffects.For(e)!);

        PlayEditTests.LookAt(r, wall.Toggleables[4].transform.position);
        Tap(Key.G);
        Mouse(true);
        // The sweep rests on each tile for several frames; each is heard once.
        PlayEditTests.LookAt(r, wall.Toggleables[4].transform.position);
        PlayEditTests.LookAt(r, wall.Toggleables[7].transform.position);
        Mouse(false);
        Frames(1);
        Tap(Key.G);
        Assert.Equal(new[] { "editOpen", "tileSwitch", "tileSwitch", "editConfirm" }, heard);
        Assert.Equal(1, wall.ShapeState.ChildIndex);
        Assert.Equal(1, stats.edits);
        Assert.InRange(stats.lastEditSeconds!.Value, 0.2f, 2f);

        // Opened again and reset: heard, but not an edit confirmed.
        heard.Clear();
        PlayEditTests.LookAt(r, wall.Toggleables[0].transform.position);
        Tap(Key.G);
        RawInput.Next.mouseButtons[1] = true;
        Frames(1);
        RawInput.Next.mouseButtons[1] = false;
        Frames(1);
        Assert.Equal(new[] { "editOpen", "editReset" }, heard);
        Assert.Equal(1, stats.edits);
    }
}

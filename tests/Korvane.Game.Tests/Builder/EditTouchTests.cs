/*
 * Edits a wall by touch: TouchEdit sets up a touch world with the edit already open, and the tests
 * write finger 0 through its phases, one frame for each. A sweep takes the finger from the stick
 * and look controls, so the tests watch their enabled flags next to the tiles. Touch button 9 both
 * opens and confirms the edit.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.TouchControls;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Builder;

public class EditTouchTests
{
    /// <summary>
    /// Claims the whole screen as its active area and finger 0 as tracked, so neither answer can
    /// tell the tests apart; only ring does.
    /// </summary>
    private sealed class Stick : Behaviour, ITouchStickArea
    {
        public bool ring;
        public bool RingContainsAtRest(Vector2 point) => ring;
        public bool ActiveAreaContains(Vector2 point) => true;
        public bool IsTracking(int fingerId) => fingerId == 0;
    }

    /// <summary>
    /// Has no behaviour of its own; the tests only watch whether the controller switches it off and
    /// on.
    /// </summary>
    private sealed class Look : Behaviour { }

    private static (BuildWorld w, WallBuilding wall, Stick stick, Look look) TouchEdit()
    {
        var w = new BuildWorld();
        Application.platform = RuntimePlatform.Android;
        w.pb.isMobileActive = true;
        InputManager.TouchControlsEnabled = true;
        var stick = w.player.AddComponent<Stick>();
        var look = w.player.AddComponent<Look>();
        w.pb.movementTouchControl = stick;
        w.pb.lookingTouchControl = look;
        var wall = (WallBuilding)w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        var touch = InputManager.Touch;
        // Pressed for one frame and released for one, so that the later confirm is a new press.
        touch.SetButton(9, true); w.Frame(); touch.SetButton(9, false); w.Frame();
        Assert.Equal(EDITING, w.pb.state);
        return (w, wall, stick, look);
    }

    /// <summary>
    /// The screen point counts y from the bottom and touches count it from the top, hence the flip:
    /// with a height of 720, a y of 500 becomes 220.
    /// </summary>
    private static Vector2 OnScreen(GameObject tile)
    {
        var p = Camera.main!.WorldToScreenPoint(tile.transform.position);
        return new Vector2(p.X, Screen.height - p.Y);
    }

    [Fact]
    public void A_finger_sweeps_the_tiles_it_moves_over_and_lifting_it_ends_the_sweep()
    {
        var (w, wall, stick, look) = TouchEdit();
        RawInput.WriteTouch(0, OnScreen(wall.Toggleables[4].gameObject), TouchPhase.Began);
        w.Frame();
        Assert.True(w.pb.holdToggling);
        Assert.False(look.enabled);
        Assert.False(stick.enabled);
        RawInput.WriteTouch(0, OnScreen(wall.Toggleables[7].gameObject), TouchPhase.Moved);
        w.Frame();
        // The lift carries position zero, and the pattern below shows that it adds no tile to the
        // sweep.
        RawInput.WriteTouch(0, Vector2.Zero, TouchPhase.Ended);
        w.Frame();
        Assert.False(w.pb.holdToggling);
        Assert.True(look.enabled && stick.enabled);
        Assert.Equal("111101101", EditFixture.Pattern(wall));
        var touch = InputManager.Touch;
        touch.SetButton(9, true); w.Frame(); touch.SetButton(9, false); w.Frame();
        Assert.Equal(1, wall.ShapeState.ChildIndex);
    }

    [Fact]
    public void A_touch_that_begins_on_the_stick_ring_never_sweeps()
    {
        var (w, wall, stick, _) = TouchEdit();
        // The finger then covers the same two tiles as in the sweep test, so the ring is the only
        // reason the pattern stays full.
        stick.ring = true;
        RawInput.WriteTouch(0, OnScreen(wall.Toggleables[4].gameObject), TouchPhase.Began);
        w.Frame();
        RawInput.WriteTouch(0, OnScreen(wall.Toggleables[7].gameObject), TouchPhase.Moved);
        w.Frame();
        Assert.False(w.pb.holdToggling);
        Assert.Equal("111111111", EditFixture.Pattern(wall));
    }
}

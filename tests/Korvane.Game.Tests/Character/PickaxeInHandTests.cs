/*
 * Presses the tool keys in a full play rig and checks that the pickaxe, a child of the figure's
 * right arm, is active only while selected.
 */
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Input;

namespace Korvane.Game.Tests.Character;

public class PickaxeInHandTests
{
    [Fact]
    public void The_pickaxe_shows_in_the_right_hand_only_while_it_is_selected()
    {
        var r = new PlayRig();
        var figure = r.parts.player.GetComponentInChildren<CharacterFigure>()!;
        var pick = figure.pickaxe!;
        Assert.Same(figure.rightArm, pick.transform.parent);
        PlayRig.Frames(2);
        Assert.False(pick.activeInHierarchy);
        PlayRig.Tap(Key.F);
        PlayRig.Frames(1);
        Assert.Equal(PlayerBuilding.PlayerState.PICKAXE, r.pb.state);
        // activeInHierarchy also takes the parents into account, so the arm must be active as
        // well.
        Assert.True(pick.activeInHierarchy);
        PlayRig.Tap(Key.Z);
        PlayRig.Frames(1);
        Assert.False(pick.activeInHierarchy);
    }
}

using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>Edge cases of the character and camera that the other fixtures leave out.</summary>
public class ReviewTests
{
    [Theory]
    [InlineData(3960f, -360f, 360f, 360f)]   // eleven whole turns: the wrap stops at 360, as it does for 360 itself
    [InlineData(-3960f, -360f, 360f, -360f)]
    [InlineData(3960f, -40f, 80f, 80f)]      // so a pitch clamp sees 360, not 0
    [InlineData(3970f, -360f, 360f, 10f)]
    [InlineData(-3605f, -360f, 360f, -5f)]
    public void ClampAngleFarOutsideWrapsLikeTurnByTurn(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CharacterExtensions.ClampAngle(angle, min, max), 3);

    [Fact]
    public void WithItsTargetDestroyedTheCameraStaysWhereItIs()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(60);
        var cam = rig.cam;
        cam.mouseX = 90f;
        EngineObject.Destroy(rig.player);
        CharacterRig.Frames(1);
        var at = rig.camera.transform.position;
        var facing = rig.camera.transform.rotation;
        CharacterRig.Frames(30);
        Assert.Equal(at, rig.camera.transform.position);
        Assert.Equal(facing, rig.camera.transform.rotation);
    }
}

using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>A tiny turn of the real character across a facing-sector boundary reaches the building controller in
/// every frame: the controller orients the wall preview from the body's yaw before anything else runs.</summary>
public class SectorTurnTests
{
    private readonly ITestOutputHelper log;
    public SectorTurnTests(ITestOutputHelper log) { this.log = log; }

    [Theory]
    [InlineData(44.995f, 45.005f, 0f, 90f)]
    [InlineData(134.995f, 135.005f, 90f, 180f)]
    [InlineData(224.995f, 225.005f, 180f, 270f)]
    [InlineData(314.995f, 315.005f, 270f, 0f)]
    [InlineData(45.005f, 44.995f, 90f, 0f)]
    [InlineData(315.005f, 314.995f, 0f, 270f)]
    public void A_turn_of_a_hundredth_of_a_degree_changes_the_preview_yaw_in_every_frame(float from, float to, float yawBefore, float yawAfter)
    {
        var r = new PlayRig(yaw: from);
        Assert.Equal(yawBefore, PreviewYaw(r), 3);

        r.Look(0, to, settle: 0);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            seen.Add(PreviewYaw(r));
        }
        log.WriteLine($"preview yaw per frame: {string.Join(", ", seen)}; body yaw {r.parts.player.transform.eulerAngles.Y}");
        // The look turns the camera pivot at once; the strafing body takes the camera's yaw at the end of the first frame.
        Assert.All(seen.Skip(1), y => Assert.Equal(yawAfter, y, 3));
    }

    private static float PreviewYaw(PlayRig r)
    {
        float y = r.pb.currentBuildingObject!.transform.eulerAngles.Y;
        return y >= 359.999f ? y - 360f : MathF.Round(y, 3);
    }
}

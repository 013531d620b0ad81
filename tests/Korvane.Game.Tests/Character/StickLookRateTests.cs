using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Game.Tests.Character;

/// <summary>A held stick turns the camera by the same angle per second at any frame rate; the mouse turns per pixel.</summary>
public class StickLookRateTests
{
    private const float Unit = 3f * 0.28f * 11.4192f;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Half_a_second_of_full_right_stick_turns_thirty_sixty_hertz_frames_worth(int fps)
    {
        var rig = new CharacterRig();
        var pad = RawInput.Next.pads[0];
        pad.connected = true;
        CharacterRig.Frames(5);
        float x0 = rig.cam.mouseX;
        pad.rightStick = new Vector2(1f, 0f);
        for (int i = 0; i < fps / 2; i++) FrameLoop.RunFrame(1f / fps);
        pad.rightStick = Vector2.Zero;
        // At 60 frames a second this is today's turn of one look unit per frame.
        Assert.Equal(30f * Unit, rig.cam.mouseX - x0, 1);
    }

    [Fact]
    public void At_sixty_hertz_one_frame_of_full_stick_turns_one_look_unit()
    {
        var rig = new CharacterRig();
        RawInput.Next.pads[0].connected = true;
        CharacterRig.Frames(5);
        float x0 = rig.cam.mouseX;
        RawInput.Next.pads[0].rightStick = new Vector2(1f, 0f);
        CharacterRig.Frames(1);
        Assert.Equal(Unit, rig.cam.mouseX - x0, 3);
        Assert.InRange(rig.cam.mouseX - x0, 9.58f, 9.60f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(240)]
    public void The_mouse_turns_by_the_pixel_whatever_the_frame_rate(int fps)
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(5);
        float x0 = rig.cam.mouseX;
        RawInput.Next.mouseDelta = new Vector2(50, 0);
        FrameLoop.RunFrame(1f / fps);
        Assert.Equal(50 * 0.02f * Unit, rig.cam.mouseX - x0, 3);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 240f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 6f)]   // a stalled frame turns no more than a tenth of a second's worth
    public void The_stick_factor_follows_the_frame_time(float seconds, float factor)
        => Assert.Equal(factor, Korvane.Game.Character.ThirdPersonInput.StickLookScale(seconds), 4);
}

using System.Numerics;
using Korvane.Game.Character;

namespace Korvane.Game.Tests.Character;

public class LookInputTests
{
    [Theory]
    // controller x, y | keyboard x, y | expected x, y
    [InlineData(0.6f, 0.4f, 5f, 7f, 0.6f, 0.2f)]     // the controller wins on both axes, its pitch halved
    [InlineData(0f, 1f, 5f, 7f, 5f, 0.5f)]           // yaw falls back to the mouse alone
    [InlineData(0.3f, 0f, 5f, 7f, 0.3f, 7f)]         // pitch falls back to the mouse alone, not halved
    [InlineData(0f, 0f, -2f, 1f, -2f, 1f)]
    [InlineData(1e-6f, 0f, 5f, 0f, 1e-6f, 0f)]       // only an exact 0 falls back
    public void Controller_look_wins_per_axis_and_its_pitch_is_halved(float cx, float cy, float kx, float ky, float ex, float ey)
    {
        var look = ThirdPersonInput.CombineLook(new Vector2(cx, cy), new Vector2(kx, ky));
        Assert.Equal(ex, look.X, 6);
        Assert.Equal(ey, look.Y, 6);
    }

    [Theory]
    [InlineData(false, 1f, 1f, 3.197376f, 3.197376f)]
    [InlineData(true, 1f, 1f, 3.197376f, -3.197376f)]
    [InlineData(true, -2f, -1f, -6.394752f, 3.197376f)]
    public void Sensitivity_scales_and_invert_flips_only_the_pitch(bool invert, float x, float y, float ex, float ey)
    {
        // 0.28 × 11.4192 per unit of look.
        var s = ThirdPersonInput.ScaleLook(new Vector2(x, y), 0.28f, 0.28f, invert);
        Assert.Equal(ex, s.X, 4);
        Assert.Equal(ey, s.Y, 4);
    }

    [Fact]
    public void One_unit_of_look_at_the_default_sensitivity_turns_the_camera_about_nine_and_a_half_degrees()
    {
        Korvane.Platform.Hosting.EngineReset.ResetAll();
        var cam = new Korvane.Platform.Scene.GameObject("Cam").AddComponent<ThirdPersonCamera>();
        var s = ThirdPersonInput.ScaleLook(Vector2.UnitX, 0.28f, 0.28f, false);
        cam.RotateCamera(s.X, s.Y);
        Assert.Equal(3f * 0.28f * 11.4192f, cam.mouseX, 3);
        Assert.InRange(cam.mouseX, 9.58f, 9.60f);
    }
}

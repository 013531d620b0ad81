using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Scene;

/// <summary>The preview colours of the game scene still read as their hue on the dimmest face a player sees: the underside
/// of a floor overhead, lit by the ground share of the ambient light only, blended over the sky.</summary>
public class PreviewColourTests
{
    // The renderer lights a face pointing straight down with 0.7 of the ambient light and no sun.
    private const float UndersideAmbient = 0.7f;

    private static (float r, float g, float b) UndersideOverSky(Color c)
    {
        var amb = RenderSettings.ambientLight;
        var sky = RenderSettings.skyColor;
        float Mix(float col, float a, float s) => col * a * UndersideAmbient * c.a + s * (1 - c.a);
        return (Mix(c.r, amb.r, sky.r), Mix(c.g, amb.g, sky.g), Mix(c.b, amb.b, sky.b));
    }

    [Fact]
    public void The_wrong_colour_reads_red_on_the_underside_and_stays_translucent()
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build();
        var wrong = parts.building.buildingWrongColor;
        var (r, g, b) = UndersideOverSky(wrong);
        Assert.True(r > 1.4f * g && r > 1.4f * b, $"underside of the wrong colour is ({r:F2}, {g:F2}, {b:F2})");
        Assert.InRange(wrong.a, 0.3f, 0.9f);
    }

    [Fact]
    public void The_right_colour_reads_blue_on_the_underside_and_stays_translucent()
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build();
        var right = parts.building.buildingRightColor;
        var (r, g, b) = UndersideOverSky(right);
        Assert.True(b > 1.4f * r && b > g, $"underside of the right colour is ({r:F2}, {g:F2}, {b:F2})");
        Assert.InRange(right.a, 0.3f, 0.9f);
    }
}

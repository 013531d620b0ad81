using Korvane.Game.Feedback;
using Korvane.Game.Scene;
using Korvane.Platform.Rendering;
using static Korvane.Game.Tests.Feedback.ColourVision;

namespace Korvane.Game.Tests.Feedback;

/// <summary>Every colour mode keeps its colours of meaning apart for every kind of colour vision: each pair is blended
/// over the sky and the ground, in sun and in shade, run through each simulation and measured with CIEDE2000.</summary>
public class ColourModeTests
{
    private static readonly Color Sky = RenderSettings.DefaultSky;
    private static readonly Color Ground = new(0.42f, 0.58f, 0.34f, 1f);
    private static readonly Color Bar = new(0.07f, 0.08f, 0.1f, 1f);
    private static readonly float[] Lights = { 0.5f, 1f };

    /// <summary>The least difference of a pair over the backgrounds and lights, under one simulation.</summary>
    private static (double least, string where) Least(Color a, Color b, bool overHud, System.Numerics.Matrix4x4 sim)
    {
        double least = double.MaxValue; string where = "";
        foreach (var (bgName, bg) in overHud ? new[] { ("HUD bar", Bar) } : new[] { ("sky", Sky), ("ground", Ground) })
            foreach (var light in overHud ? new[] { 1f } : Lights)
            {
                double d = DeltaE2000(Lab(Simulate(Over(a, bg, light), sim)), Lab(Simulate(Over(b, bg, light), sim)));
                if (d < least) { least = d; where = $"{bgName}, light {light}"; }
            }
        return (least, where);
    }

    public static TheoryData<string, string> ModesBySimulation() => Table(ColourModes.Names);

    public static TheoryData<string, string> AccessibleModesBySimulation() => Table(ColourModes.Names.Where(m => m != "normal"));

    private static TheoryData<string, string> Table(IEnumerable<string> modes)
    {
        var d = new TheoryData<string, string>();
        foreach (var mode in modes)
            foreach (var (sim, _) in Simulations) d.Add(mode, sim);
        return d;
    }

    // The one pair a player reads every moment: can this go here? Every mode, the game's own look included.
    [Theory]
    [MemberData(nameof(ModesBySimulation))]
    public void Valid_and_invalid_previews_differ_by_at_least_20(string mode, string simulation)
    {
        var p = ColourModes.For(mode);
        var sim = Array.Find(Simulations, s => s.name == simulation).m;
        var (least, where) = Least(p.previewValid, p.previewInvalid, false, sim);
        Assert.True(least >= 20, $"{mode} under {simulation}: valid and invalid differ by {least:F1} ({where})");
    }

    // The other pairs of meaning in the three accessible modes. The game's own look keeps its colours (its tile on/off
    // pair is about 6 under protanopia), which is what these modes are for.
    [Theory]
    [MemberData(nameof(AccessibleModesBySimulation))]
    public void Every_pair_of_meaning_differs_by_at_least_10_in_the_accessible_modes(string mode, string simulation)
    {
        var p = ColourModes.For(mode);
        var sim = Array.Find(Simulations, s => s.name == simulation).m;
        foreach (var (name, a, b, overHud) in p.Pairs())
        {
            var (least, where) = Least(a, b, overHud, sim);
            Assert.True(least >= 10, $"{mode} under {simulation}: {name} differ by {least:F1} ({where})");
        }
    }

    // Known values of the difference formula (Sharma, Wu and Dalal 2005), so the measure itself is right.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_difference_formula_gives_the_published_values(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);
    }

    [Fact]
    public void The_simulations_keep_grey_grey_and_fold_red_onto_green_as_the_deficiencies_do()
    {
        foreach (var (name, m) in Simulations)
        {
            var g = Simulate((0.5, 0.5, 0.5), m);
            Assert.True(Math.Abs(g.r - 0.5) < 0.01 && Math.Abs(g.g - 0.5) < 0.01 && Math.Abs(g.b - 0.5) < 0.01, $"{name} moved grey to {g}");
        }
        // Red and green that normal vision tells apart by far come close under protanopia and deuteranopia.
        var red = (0.8, 0.3, 0.2); var green = (0.45, 0.5, 0.2);
        double normal = DeltaE2000(Lab(red), Lab(green));
        foreach (var sim in new[] { "protanopia", "deuteranopia" })
        {
            var m = Array.Find(Simulations, s => s.name == sim).m;
            Assert.True(DeltaE2000(Lab(Simulate(red, m)), Lab(Simulate(green, m))) < normal / 2, sim);
        }
    }

    [Fact]
    public void The_ground_the_pairs_are_measured_on_is_the_game_s_ground()
    {
        Korvane.Platform.Hosting.EngineReset.ResetAll();
        var parts = GameScene.Build();
        Assert.Equal(Ground, parts.ground.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(Sky, RenderSettings.skyColor);
    }
}

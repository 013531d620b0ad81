using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

public class RenderLookTests
{
    public RenderLookTests() => EngineReset.ResetAll();

    private static MeshRenderer Box(Vector3 pos, Surface surface)
    {
        var go = new GameObject("Box");
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.material.surface = surface;
        r.isStatic = true;
        go.transform.position = pos;
        return r;
    }

    // Frame times in seconds, each held for a stretch of seconds, and whether the shadow map is held to the blob after.
    [Theory]
    [InlineData("0.05x0.5", false)]            // slow, but not for a whole second
    [InlineData("0.05x1.5", true)]
    [InlineData("0.05x1.5 0.015x2", true)]     // fast again, but not for three seconds yet
    [InlineData("0.05x1.5 0.015x4", false)]
    [InlineData("0.05x1.5 0.025x6", true)]     // between the two limits: stays as it is
    [InlineData("0.025x6", false)]
    [InlineData("0.5x3 0.02x0.2", false)]      // loading: a few long frames are not a slow game
    [InlineData("0.1x2.5", false)]             // 25 slow frames, not yet 30
    public void Slow_frames_hold_the_shadow_map_to_the_blob_with_room_between_the_limits(string stretches, bool held)
    {
        foreach (var s in stretches.Split(' '))
        {
            var p = s.Split('x');
            float dt = float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), secs = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            for (float t = 0; t < secs; t += dt) RenderLook.NoteFrame(dt);
        }
        Assert.Equal(held, RenderLook.heldForSlowFrames);
        Assert.Equal(!held, RenderLook.shadowMapOn);
    }

    [Fact]
    public void The_performance_mode_and_a_look_turned_off_use_no_shadow_map_and_never_count_as_held()
    {
        for (int i = 0; i < 200; i++) RenderLook.NoteFrame(0.05f);
        Assert.True(RenderLook.heldForSlowFrames);
        RenderLook.performanceMode = true;
        Assert.True(RenderLook.NoteFrame(0.05f));
        Assert.False(RenderLook.heldForSlowFrames);
        Assert.False(RenderLook.shadowMapOn);
        RenderLook.performanceMode = false;
        RenderLook.enabled = false;
        Assert.False(RenderLook.shadowMapOn);
        RenderLook.enabled = true;
        RenderLook.adaptive = false;
        for (int i = 0; i < 200; i++) RenderLook.NoteFrame(0.05f);
        Assert.True(RenderLook.shadowMapOn);
        EngineReset.ResetAll();
        Assert.True(RenderLook.adaptive && RenderLook.enabled && !RenderLook.performanceMode);
    }

    private static Vector3 ToMap(Vector3 p, (Matrix4x4 v, Matrix4x4 p) m)
    {
        var c = Vector4.Transform(new Vector4(p, 1), m.v * m.p);
        return new Vector3(c.X, c.Y, c.Z) / c.W * 0.5f + new Vector3(0.5f);
    }

    [Theory]
    [InlineData(0.35f, -1f, 0.55f)]
    [InlineData(0f, -1f, 0f)]        // the sun straight overhead needs another up
    [InlineData(-0.6f, -0.5f, 0.2f)]
    public void The_shadow_box_is_fitted_round_the_focus_and_moves_in_whole_texels(float x, float y, float z)
    {
        var sun = Vector3.Normalize(new Vector3(x, y, z));
        var focus = new Vector3(203.3f, 1.2f, 197.9f);
        var m = SceneRenderer.LightMatrices(focus, sun, 28f, 1024);
        var c = ToMap(focus, m);
        Assert.InRange(c.X, 0.5f - 1f / 1024, 0.5f + 1f / 1024);
        Assert.InRange(c.Y, 0.5f - 1f / 1024, 0.5f + 1f / 1024);
        Assert.InRange(c.Z, 0.45f, 0.55f);
        // Along the sun's way only the depth changes, and the nearer point is nearer.
        var above = ToMap(focus - sun * 10f, m);
        Assert.Equal(c.X, above.X, 4); Assert.Equal(c.Y, above.Y, 4);
        Assert.True(above.Z < c.Z);
        // A piece 20 m away across the sun's way is still in the map.
        var side = Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitX + Vector3.UnitZ * 0.1f));
        var far = ToMap(focus + side * 20f, m);
        Assert.InRange(far.X, 0f, 1f); Assert.InRange(far.Y, 0f, 1f);
        // As the focus moves, a fixed point moves over the map only in whole texels (so shadow edges hold still),
        // and it does move once the focus has gone several texels.
        foreach (float d in new[] { 0.005f, 0.02f, 0.13f, 0.5f })
        {
            var moved = ToMap(focus, SceneRenderer.LightMatrices(focus + side * d, sun, 28f, 1024));
            var texels = new Vector2(moved.X - c.X, moved.Y - c.Y) * 1024;
            Assert.Equal(MathF.Round(texels.X), texels.X, 1);
            Assert.Equal(MathF.Round(texels.Y), texels.Y, 1);
            if (d >= 0.5f) Assert.True(texels.Length() >= 5, $"moved {texels} texels");
        }
    }

    [Fact]
    public void Shader_files_expand_their_includes_and_take_a_define_after_the_version()
    {
        var plain = ShaderSource.Load("flat.frag");
        var look = ShaderSource.Load("flat.frag", "LOOK");
        Assert.StartsWith("#version 330\n", plain);
        Assert.StartsWith("#version 330\n#define LOOK\n", look);
        Assert.DoesNotContain("#include", look);
        Assert.Contains("vec3 LitSun(", look);      // from lighting.glsl
        Assert.Contains("float Shadow(", look); // from look.glsl
        Assert.Equal(plain, look.Replace("#define LOOK\n", ""));
        Assert.Throws<InvalidOperationException>(() => ShaderSource.Load("missing.frag"));
    }

    [Fact]
    public void A_batch_carries_each_members_surface_in_its_alpha_and_a_surface_change_rebuilds_it()
    {
        var a = Box(new Vector3(1, 0, 1), Surface.Planks);
        var b = Box(new Vector3(4, 0, 1), Surface.Plain);
        var c = Assert.Single(a.group!.Build());
        var alphas = Enumerable.Range(0, c.vertexCount).Select(i => c.colors[i * 4 + 3]).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<byte, int> { [254] = 24, [255] = 24 }, alphas);
        a.group.dirty = false;
        b.material.surface = Surface.Grass;
        Assert.True(a.group.dirty);
        Assert.Equal(Surface.Grass, b.material.Clone().surface);
    }

    [Fact]
    public void A_drawing_only_transform_or_flash_draws_the_renderer_on_its_own_until_cleared()
    {
        var r = Box(new Vector3(1, 0, 1), Surface.Plain);
        var g = r.group;
        Assert.NotNull(g);
        r.visualTransform = Matrix4x4.CreateScale(0.5f);
        Assert.Null(r.group);
        Assert.Contains(r, RenderRegistry.Dynamic);
        Assert.Equal(new Vector3(1, 0, 1), r.transform.position);
        r.flash = 0.4f;
        r.visualTransform = null;
        Assert.Contains(r, RenderRegistry.Dynamic);
        r.flash = 0f;
        Assert.Same(g, r.group);
        Assert.DoesNotContain(r, RenderRegistry.Dynamic);
        r.flash = 3f;
        Assert.Equal(1f, r.flash);
    }
}

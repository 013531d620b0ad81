using System.Numerics;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>Lighting: the sun, ambient, fill light, outlines and grid uniforms of both programs.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void SetLighting(Vector3 camPos)
    {
        var sun = Light.sun;
        Vector3 dir; Color lc; float intensity;
        if (sun != null) { dir = sun.transform.forward; lc = sun.color; intensity = sun.intensity; }
        else { dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)); lc = Color.white; intensity = 0.9f; }
        var amb = RenderSettings.ambientLight;
        bool look = RenderSettings.enhancedLook;
        var fc = look ? RenderSettings.fillLight : Color.black;
        Span<Vector3> values = stackalloc Vector3[]
        {
            dir, new Vector3(lc.r, lc.g, lc.b) * intensity, new Vector3(amb.r, amb.g, amb.b) * 1.15f, new Vector3(amb.r, amb.g, amb.b) * 0.7f,
            FillDirection(dir), new Vector3(fc.r, fc.g, fc.b),
        };
        float outline = look ? RenderSettings.outlineStrength : 0f;
        foreach (var p in Programs)
        {
            for (int i = 0; i < values.Length; i++) SetVec3(p.s, p.light[i], values[i]);
            SetFloat(p.s, p.light[6], outline);
            SetVec3(p.s, p.camPos, camPos);
        }
        gridOn = true;
        SetGrid(false);
    }

    /// <summary>The way the fill light travels: away from the sun's side, turned 20 degrees about the vertical and a
    /// little downward, so the two faces of a box that the sun misses get different amounts of it (with the game's
    /// sun, the back of a wall built facing forward gets most).</summary>
    internal static Vector3 FillDirection(Vector3 sunDir)
    {
        var h = new Vector2(-sunDir.X, -sunDir.Z);
        h = h.LengthSquared() > 1e-8f ? Vector2.Normalize(h) : Vector2.UnitX;
        float c = MathF.Cos(MathF.PI / 9), s = MathF.Sin(MathF.PI / 9);
        var turned = new Vector3(h.X * c + h.Y * s, -0.35f, -h.X * s + h.Y * c);
        return Vector3.Normalize(turned);
    }

    private void SetGrid(bool on)
    {
        on &= RenderSettings.enhancedLook && RenderSettings.gridLayer >= 0 && RenderSettings.gridSpacing > 0;
        if (on == gridOn) return;
        gridOn = on;
        var g = on ? new Vector4(RenderSettings.gridSpacing, RenderSettings.gridOffset, RenderSettings.gridStrength, RenderSettings.gridFadeDistance) : new Vector4(1, 0, 0, 1);
        Raylib.SetShaderValue(shader, lit.grid, &g, ShaderUniformDataType.Vec4);
    }

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
}

namespace Korvane.Platform.Rendering;

/// <summary>Kinds of light; the renderer lights the scene with one directional light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, like the sun.</summary>
    Directional,
    /// <summary>Light from a point (kept for scene data; not drawn yet).</summary>
    Point,
    /// <summary>A cone of light (kept for scene data; not drawn yet).</summary>
    Spot,
}

/*
 * Holds the state that drawing reads, such as materials, meshes, lights and sky colours, and turns
 * screen positions into world rays. Renderers take their shape from the MeshFilter on the same
 * object and their colour from their own material. Camera rays go from pixels to 0..1 viewport
 * coordinates and then through the field of view and the transform.
 */
using System.Numerics;
using Korvane.Platform.App;
using Korvane.Platform.Scene;
namespace Korvane.Platform.Rendering;
public sealed class Material { public Material() { } public Material(Color c) { color = c; } public Color color = Color.white; public Material Clone() => new(color); }
public sealed class MeshFilter : Component { public Mesh? sharedMesh; public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; } }
public sealed class MeshRenderer : Component
{
    public bool enabled = true; public bool isStatic; public Material material = new();
    public Color color { get => material.color; set => material.color = value; }
    /// <summary>
    /// Without a mesh this is an empty box at the object's position, so callers still get a usable
    /// centre.
    /// </summary>
    public Bounds bounds { get { var m = owner?.GetComponent<MeshFilter>()?.sharedMesh; var w = transform.localToWorldMatrix; return m == null ? new Bounds { center = w.Translation } : Bounds.Transformed(m.bounds, w); } }
    /// <summary>
    /// Setting color writes into the material, so a copied renderer needs its own or recolouring
    /// one would recolour both.
    /// </summary>
    internal override void OnCopied(Component original) { material = material.Clone(); }
}
public enum LightType { Directional, Point }
public sealed class Light : Behaviour { public LightType type; public Color color = Color.white; public float intensity = 1; }
public static class RenderSettings { public static Color ambientLight { get; set; } = new(0.42f, 0.44f, 0.5f, 1f); public static Color skyColor { get; set; } = new(0.53f, 0.74f, 0.93f, 1f); }
public sealed class Texture2D { public int width, height; }
public sealed class SpriteRenderer : Component { public Texture2D? sprite; public Color color = Color.white; }
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f; public int cullingMask = -1; public Color backgroundColor;
    /// <summary>
    /// Looked up by tag on each read; null when the tagged object has no camera or its camera is
    /// disabled.
    /// </summary>
    public static Camera? main { get { var c = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>(); return c != null && c.enabled ? c : null; } }
    public float aspect => (float)pixelWidth / pixelHeight;
    public int pixelWidth => Screen.width; public int pixelHeight => Screen.height;
    public Ray ScreenPointToRay(Vector3 pixel) => ViewportPointToRay(new Vector3(pixel.X / pixelWidth, pixel.Y / pixelHeight, 0));
    public Ray ViewportPointToRay(Vector3 v01)
    {
        // Dividing by 360 halves the vertical angle and converts it to radians: 60 degrees gives
        // tan 30°, about 0.577.
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((v01.X * 2 - 1) * ty * aspect, (v01.Y * 2 - 1) * ty, 1f);
        var rot = transform.rotation;
        // The local Z is 1, so scaling by nearClipPlane starts the ray on the near plane.
        return new Ray(transform.position + Vector3.Transform(local * nearClipPlane, rot), Vector3.Transform(local, rot));
    }
}

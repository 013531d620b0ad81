using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>A perspective view of the world from its object's pose, looking along the object's forward (+z) axis.</summary>
public sealed class Camera : Behaviour
{
    private float? aspectOverride;
    private Color? background;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance of the near clipping plane.</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Distance of the far clipping plane.</summary>
    public float farClipPlane = 1000f;
    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask = -1;

    /// <summary>The enabled camera on the active object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var go = GameObject.FindWithTag(Tags.MainCamera);
            var c = go?.GetComponent<Camera>();
            return c != null && c.enabled ? c : null;
        }
    }

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float aspect { get => aspectOverride ?? (float)pixelWidth / pixelHeight; set => aspectOverride = value; }

    /// <summary>Lets the aspect follow the screen again.</summary>
    public void ResetAspect() => aspectOverride = null;

    /// <summary>The colour behind everything; the sky colour unless set.</summary>
    public Color backgroundColor { get => background ?? RenderSettings.skyColor; set => background = value; }

    /// <summary>Width of the view in pixels (the screen).</summary>
    public int pixelWidth => Screen.width;
    /// <summary>Height of the view in pixels (the screen).</summary>
    public int pixelHeight => Screen.height;

    /// <summary>World to camera space: x right, y up, z forward (the engine's left-handed view).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    /// <summary>The ray from the camera through a pixel; origin at the bottom left, on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 pixel) =>
        ViewportPointToRay(new Vector3(pixel.X / pixelWidth, pixel.Y / pixelHeight, 0));

    /// <summary>The ray through a viewport point: (0, 0) bottom left to (1, 1) top right.</summary>
    public Ray ViewportPointToRay(Vector3 v01)
    {
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((v01.X * 2 - 1) * ty * aspect, (v01.Y * 2 - 1) * ty, 1f);
        var t = transform;
        var rot = t.rotation;
        var origin = t.position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    /// <summary>A world point as viewport coordinates (0..1, bottom left) and distance along the view axis in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(p.X / (z * ty * aspect) * 0.5f + 0.5f, p.Y / (z * ty) * 0.5f + 0.5f, p.Z);
    }

    /// <summary>A world point as pixels from the bottom left, with its distance along the view axis in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>GL view matrix (row-vector convention): camera space with z turned to point backwards, as GL expects.</summary>
    internal Matrix4x4 GlViewMatrix() => worldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL projection (row-vector convention), depth -1..1.</summary>
    internal Matrix4x4 GlProjectionMatrix()
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float n = nearClipPlane, fa = farClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    /// <summary>The view volume as six planes, for culling.</summary>
    public Frustum GetFrustum() => Frustum.FromMatrix(GlViewMatrix() * GlProjectionMatrix());
}

using System.Runtime.InteropServices;
using Korvane.Platform.Core;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>A depth-only framebuffer the sun's view is drawn into. Raylib makes the depth texture and the framebuffer;
/// a framebuffer without colour must also say it draws and reads no colour, which takes two GL calls of our own.
/// Lives only while the window's GL context does.</summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const uint GL_NONE = 0;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress(string name);

    /// <summary>Edge of the map in texels.</summary>
    public readonly int size;
    /// <summary>The depth texture the lit programs sample.</summary>
    public readonly uint texture;
    private readonly uint fbo;

    private ShadowMap(int size, uint fbo, uint texture) { this.size = size; this.fbo = fbo; this.texture = texture; }

    /// <summary>A map of this size, or null (logged once) where the GL cannot make one.</summary>
    public static ShadowMap? Create(int size)
    {
        try
        {
            var drawBuffer = (delegate* unmanaged<uint, void>)GetProcAddress("glDrawBuffer");
            var readBuffer = (delegate* unmanaged<uint, void>)GetProcAddress("glReadBuffer");
            if (drawBuffer == null || readBuffer == null) throw new EntryPointNotFoundException("glDrawBuffer");
            uint fbo = Rlgl.LoadFramebuffer();
            uint tex = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Attaching binds the window's framebuffer again afterwards: bind ours for its draw and read buffers.
            Rlgl.EnableFramebuffer(fbo);
            drawBuffer(GL_NONE);
            readBuffer(GL_NONE);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (ok) return new ShadowMap(size, fbo, tex);
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            Debug.LogWarning("Shadow map framebuffer is incomplete; shadows fall back to a blob.");
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Debug.LogWarning($"No shadow map ({e.Message}); shadows fall back to a blob.");
        }
        return null;
    }

    /// <summary>Draws into the map from here on, cleared.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the window's framebuffer.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Frees the framebuffer and texture.</summary>
    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(texture);
    }
}

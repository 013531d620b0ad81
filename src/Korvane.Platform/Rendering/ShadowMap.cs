using Korvane.Platform.Core;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>A depth-only framebuffer the sun's view is drawn into. Raylib makes the depth texture and the framebuffer;
/// a framebuffer without colour must also say it draws and reads no colour, which takes two GL calls of our own.
/// Lives only while the window's GL context does.</summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D;
    private const uint GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
    private const uint GL_NONE = 0;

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
            var drawBuffer = (delegate* unmanaged<uint, void>)GlProcs.Get("glDrawBuffer");
            var readBuffer = (delegate* unmanaged<uint, void>)GlProcs.Get("glReadBuffer");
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
            // The lit programs read it through a comparing sampler: each lookup filters four compared texels.
            var texParameter = (delegate* unmanaged<uint, uint, int, void>)GlProcs.Get("glTexParameteri");
            if (texParameter == null) throw new EntryPointNotFoundException("glTexParameteri");
            Rlgl.EnableTexture(tex);
            texParameter(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
            texParameter(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
            texParameter(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
            texParameter(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
            Rlgl.DisableTexture();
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

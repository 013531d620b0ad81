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
    private const uint GL_NONE = 0, GL_DEPTH_COMPONENT16 = 0x81A5, GL_DEPTH_COMPONENT = 0x1902, GL_UNSIGNED_SHORT = 0x1403;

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
            UseSixteenBits(tex, size);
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

    // Sixteen bits of depth are 1.8 mm over the sun's 120 m box, far finer than the lookups' bias, and half the memory a
    // lookup reads: the software renderer's frames with the look ran about 1.5 % faster, no pixel of the bench's view
    // changed. Where the call is missing the map keeps Raylib's 24 bits.
    private static void UseSixteenBits(uint tex, int size)
    {
        var texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlProcs.Get("glTexImage2D");
        if (texImage == null) return;
        Rlgl.EnableTexture(tex);
        texImage(GL_TEXTURE_2D, 0, (int)GL_DEPTH_COMPONENT16, size, size, 0, GL_DEPTH_COMPONENT, GL_UNSIGNED_SHORT, null);
        Rlgl.DisableTexture();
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

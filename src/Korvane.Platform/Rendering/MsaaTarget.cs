using Korvane.Platform.Core;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>A multisampled framebuffer the 3D scene is drawn into and then resolved onto the window, for windows whose
/// own framebuffer has no samples (a virtual X server offers no multisampled visual, so the window hint does nothing
/// there). Raylib has no multisampled renderbuffers, so the few GL calls needed are looked up from the GL library.
/// Lives only while the window's GL context does.</summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_SAMPLES = 0x80A9, GL_MAX_SAMPLES = 0x8D57;
    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MULTISAMPLE = 0x809D;
    private const uint GL_TEXTURE_2D_MULTISAMPLE = 0x9100, GL_TEXTURE0 = 0x84C0;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<int, uint*, void> genTextures, deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, void> activeTexture;
    private readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> texImage2DMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;

    // Where the window has no samples of its own, the colour samples live in a texture and a small program averages
    // them onto the window: a software renderer's blit took 45 ms on its first use, the program's first draw a few.
    private uint colourTexture;
    private Shader resolveShader;
    private int locSamples = -1, locCount = -1;
    private Raylib_cs.Mesh resolveTriangle;
    private bool byProgram;

    private uint fbo, colour, depth, resolveFbo, resolveColour;
    private int width, height;
    private bool broken;
    // The window's own framebuffer has samples: resolve through a plain framebuffer first (see Resolve).
    private bool windowSampled;

    /// <summary>Samples per pixel in use.</summary>
    public int samples { get; }

    private MsaaTarget(int samples)
    {
        this.samples = samples;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        enable = (delegate* unmanaged<uint, void>)Proc("glEnable");
        genTextures = (delegate* unmanaged<int, uint*, void>)Proc("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Proc("glBindTexture");
        activeTexture = (delegate* unmanaged<uint, void>)Proc("glActiveTexture");
        texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)Proc("glTexImage2DMultisample");
        framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Proc("glFramebufferTexture2D");
    }

    private static IntPtr Proc(string name)
    {
        var p = GlProcs.Get(name);
        if (p == IntPtr.Zero) throw new EntryPointNotFoundException(name);
        return p;
    }

    /// <summary>Whether this platform can make the target (the GL functions are looked up through GLX).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>A target of up to <paramref name="wanted"/> samples, or null when multisampling or the GL functions are
    /// missing (then the scene draws straight to the window).</summary>
    public static MsaaTarget? Create(int wanted)
    {
        if (!Available || wanted < 2) return null;
        try
        {
            var probe = new MsaaTarget(0);
            int max = 0, own = 0;
            probe.getIntegerv(GL_MAX_SAMPLES, &max);
            probe.getIntegerv(GL_SAMPLES, &own);
            if (max < 2) return null;
            return new MsaaTarget(Math.Min(wanted, max)) { windowSampled = own > 1 };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"No multisampling for the scene: {e.Message}");
            return null;
        }
    }

    /// <summary>Binds the target at the window's size (re-made after a resize); false when it cannot be used.</summary>
    public bool Begin(int w, int h)
    {
        if (broken || w <= 0 || h <= 0) return false;
        if (w != width || h != height) Make(w, h);
        if (broken) return false;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        enable(GL_MULTISAMPLE);
        return true;
    }

    /// <summary>Resolves the samples into a plain framebuffer and copies that onto the window's, then binds the
    /// window's again. The detour matters where the window itself has samples: a copy between two multisampled
    /// buffers keeps the samples apart, and reading the window back (screenshots) would see one sample of each pixel.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        if (byProgram) { ResolveByProgram(); return; }
        bindFramebuffer(GL_READ_FRAMEBUFFER, fbo);
        if (windowSampled)
        {
            bindFramebuffer(GL_DRAW_FRAMEBUFFER, resolveFbo);
            blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            bindFramebuffer(GL_READ_FRAMEBUFFER, resolveFbo);
        }
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    private void Make(int w, int h)
    {
        Free();
        width = w; height = h;
        uint f, rb;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &rb);
        fbo = f; depth = rb;
        bindRenderbuffer(GL_RENDERBUFFER, depth);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, w, h);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        byProgram = !windowSampled && MakeResolveProgram();
        if (byProgram)
        {
            uint t;
            genTextures(1, &t);
            colourTexture = t;
            bindTexture(GL_TEXTURE_2D_MULTISAMPLE, t);
            texImage2DMultisample(GL_TEXTURE_2D_MULTISAMPLE, samples, GL_RGBA8, w, h, 1);
            bindTexture(GL_TEXTURE_2D_MULTISAMPLE, 0);
            framebufferTexture2D(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_TEXTURE_2D_MULTISAMPLE, t, 0);
        }
        else
        {
            genRenderbuffers(1, &rb);
            colour = rb;
            bindRenderbuffer(GL_RENDERBUFFER, colour);
            renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, w, h);
            bindRenderbuffer(GL_RENDERBUFFER, 0);
            framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, colour);
        }
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        // The plain framebuffer in between is needed only where the window has samples of its own (see Resolve).
        if (windowSampled)
        {
            genFramebuffers(1, &f);
            genRenderbuffers(1, &rb);
            resolveFbo = f; resolveColour = rb;
            bindRenderbuffer(GL_RENDERBUFFER, resolveColour);
            renderbufferStorageMultisample(GL_RENDERBUFFER, 0, GL_RGBA8, w, h);
            bindRenderbuffer(GL_RENDERBUFFER, 0);
            bindFramebuffer(GL_FRAMEBUFFER, resolveFbo);
            framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, resolveColour);
            complete &= checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        }
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!complete)
        {
            broken = true;
            Debug.LogWarning($"The {samples}-sample scene framebuffer is incomplete; drawing without multisampling.");
            Free();
        }
    }

    private void Free()
    {
        if (fbo != 0) { uint f = fbo; deleteFramebuffers(1, &f); fbo = 0; }
        if (colour != 0) { uint r = colour; deleteRenderbuffers(1, &r); colour = 0; }
        if (depth != 0) { uint r = depth; deleteRenderbuffers(1, &r); depth = 0; }
        if (resolveFbo != 0) { uint f = resolveFbo; deleteFramebuffers(1, &f); resolveFbo = 0; }
        if (resolveColour != 0) { uint r = resolveColour; deleteRenderbuffers(1, &r); resolveColour = 0; }
        if (colourTexture != 0) { uint t = colourTexture; deleteTextures(1, &t); colourTexture = 0; }
        width = height = 0;
    }

    // The averaging program and its triangle, made once; false when the program does not build.
    private bool MakeResolveProgram()
    {
        if (resolveShader.Id != 0) return true;
        var s = Raylib.LoadShaderFromMemory(ShaderSource.Load("resolve.vert"), ShaderSource.Load("resolve.frag"));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return false;
        resolveShader = s;
        locSamples = Raylib.GetShaderLocation(s, "samples");
        locCount = Raylib.GetShaderLocation(s, "count");
        resolveTriangle = SceneRenderer.UploadScreenTriangle();
        return true;
    }

    private void ResolveByProgram()
    {
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(resolveShader.Id);
        int unit = 0, count = samples;
        Raylib.SetShaderValue(resolveShader, locSamples, &unit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(resolveShader, locCount, &count, ShaderUniformDataType.Int);
        activeTexture(GL_TEXTURE0);
        bindTexture(GL_TEXTURE_2D_MULTISAMPLE, colourTexture);
        if (Rlgl.EnableVertexArray(resolveTriangle.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, 3, null);
            Rlgl.DisableVertexArray();
        }
        bindTexture(GL_TEXTURE_2D_MULTISAMPLE, 0);
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the GL objects; call while the context is still open.</summary>
    public void Dispose()
    {
        Free();
        if (resolveShader.Id != 0) { Raylib.UnloadShader(resolveShader); Raylib.UnloadMesh(resolveTriangle); resolveShader = default; }
    }
}

using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>The finished look over the readable one: a sky with the sun in it, haze towards the horizon, surfaces by
/// piece kind, and shadows from the sun (a shadow map round <see cref="focus"/>, or a soft blob under it in the
/// performance mode and while frames are slow). Settings may switch any of it; headless runs ignore it.</summary>
public static class RenderLook
{
    /// <summary>Sky, haze, surfaces and shadows on; off is the look before them (a flat sky colour).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>The performance mode: a blob under the focus instead of the shadow map.</summary>
    public static bool performanceMode { get; set; }

    /// <summary>Fall back to the blob while frames are slow (over 1/30 s for a second and 30 frames; back after three seconds
    /// under 1/50 s).</summary>
    public static bool adaptive { get; set; } = true;

    /// <summary>Edge of the square shadow map, in texels.</summary>
    public static int shadowMapSize { get; set; } = 1024;

    /// <summary>Half the edge of the ground square round the focus that the shadow map covers, in world units.</summary>
    public static float shadowRange { get; set; } = 28f;

    /// <summary>Distance from the eye where haze begins.</summary>
    public static float hazeStart { get; set; } = 40f;
    /// <summary>Distance from the eye where haze has turned everything the horizon colour.</summary>
    public static float hazeEnd { get; set; } = 420f;

    /// <summary>Distance from the eye within which merged pieces show their pattern and shadows in full; farther ones
    /// (outside the shadow map too) show the pattern's mean shade, which is all its mipmaps leave there.</summary>
    public static float detailDistance { get; set; } = 50f;

    /// <summary>What the shadows are fitted round and the blob lies under (the player); the camera when unset.</summary>
    public static Transform? focus { get; set; }

    /// <summary>Whether slow frames hold the shadow map off now.</summary>
    public static bool heldForSlowFrames { get; private set; }

    /// <summary>Whether the sun casts through the shadow map this frame (else the blob stands in).</summary>
    public static bool shadowMapOn => enabled && !performanceMode && !heldForSlowFrames;

    private static float smooth, slowFor, fastFor;
    private static int slowFrames;

    /// <summary>Feeds one frame's time to the slow-frame fallback; returns true when the fallback changed. A single long
    /// frame (loading, a hitch) counts as a tenth of a second, and holding takes at least 30 slow frames, so start-up
    /// alone never holds the shadow map.</summary>
    internal static bool NoteFrame(float dt)
    {
        if (!adaptive || !enabled || performanceMode) { slowFor = fastFor = 0; slowFrames = 0; bool was = heldForSlowFrames; heldForSlowFrames = false; return was; }
        dt = Math.Min(dt, 0.1f);
        smooth = smooth <= 0 ? dt : smooth + (dt - smooth) * 0.1f;
        if (!heldForSlowFrames)
        {
            bool slow = smooth > 1f / 30f;
            slowFor = slow ? slowFor + dt : 0;
            slowFrames = slow ? slowFrames + 1 : 0;
            if (slowFor < 1f || slowFrames < 30) return false;
            heldForSlowFrames = true; fastFor = 0;
            return true;
        }
        fastFor = smooth < 1f / 50f ? fastFor + dt : 0;
        if (fastFor < 3f) return false;
        heldForSlowFrames = false; slowFor = 0; slowFrames = 0;
        return true;
    }

    /// <summary>Back to the defaults.</summary>
    public static void Reset()
    {
        enabled = true; performanceMode = false; adaptive = true; shadowMapSize = 1024; shadowRange = 28f;
        hazeStart = 40f; hazeEnd = 420f; detailDistance = 50f; focus = null; heldForSlowFrames = false; smooth = slowFor = fastFor = 0; slowFrames = 0;
    }
}

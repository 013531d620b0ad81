using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Platform.Hosting;

internal sealed partial class WindowRun
{
    private bool msaaAdaptive;
    private int? appliedAa;
    private bool? appliedVsync;
    private bool appliedBorderless;

    // Called once the window is open: what it was opened with counts as applied.
    private void StartVideo()
    {
        msaaAdaptive = o.msaaAdaptive;
        appliedAa = null; appliedVsync = o.vsync; appliedBorderless = false;
        int monitor = Raylib.GetCurrentMonitor();
        Display.monitorSize = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    // The game's video requests: vertical sync, borderless window, anti-aliasing samples.
    private void ApplyVideo()
    {
        if (Display.vSync is bool v && v != appliedVsync)
        {
            if (v) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = v;
        }
        bool borderless = Display.windowMode == WindowMode.Borderless;
        if (borderless != appliedBorderless)
        {
            Raylib.ToggleBorderlessWindowed();
            appliedBorderless = borderless;
        }
        var aa = Display.antiAliasing;
        if (aa == appliedAa) return;
        appliedAa = aa;
        msaaTarget?.Dispose();
        int samples = aa ?? (o.msaa ? o.msaaSamples : 0);
        msaaTarget = samples > 0 ? MsaaTarget.Create(samples) : null;
        // Only the host's own choice holds the samples off on slow frames; a player's choice stays as asked.
        msaaAdaptive = aa == null && o.msaaAdaptive;
        msaaHeld = false; slowFor = fastFor = 0;
    }
}

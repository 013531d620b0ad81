using System.Diagnostics;

namespace Korvane.Platform.Core;

/// <summary>Platforms the game can believe it runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop computer.</summary>
    Standalone,
    /// <summary>A phone (touch HUD, mouse acting as one finger).</summary>
    Android,
}

/// <summary>How the cursor is held.</summary>
public enum CursorLockMode
{
    /// <summary>Free.</summary>
    None,
    /// <summary>Captured in the centre of the window.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>The running application: platform, quitting, links, frame-rate limit.</summary>
public static class Application
{
    /// <summary>The platform the game believes it runs on.</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Standalone;
    /// <summary>True on a phone platform.</summary>
    public static bool isMobilePlatform => platform == RuntimePlatform.Android;
    /// <summary>Frame-rate limit; -1 or 0 means none.</summary>
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>True while the game's window has the input focus (always true headless); the window host sets it.</summary>
    public static bool isFocused { get; set; } = true;
    /// <summary>Set once quitting was asked for; the host stops after the frame.</summary>
    public static bool quitRequested { get; private set; }
    /// <summary>Addresses the game asked to open, in order (also when no opener could start).</summary>
    public static List<string> OpenedUrls { get; } = new();
    /// <summary>Set by tests and headless runs: record addresses without starting the system's opener.</summary>
    public static bool DryRunUrls { get; set; }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Opens an http or https address in the system's browser, without a shell. Anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open the address \"{url}\": only http and https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (DryRunUrls) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Back to start values; for tests.</summary>
    public static void Reset()
    {
        platform = RuntimePlatform.Standalone; targetFrameRate = -1; quitRequested = false; isFocused = true; OpenedUrls.Clear(); DryRunUrls = false;
        Cursor.lockState = CursorLockMode.None; Cursor.visible = true; Screen.fullScreen = false; Screen.SetSizeInternal(1280, 720); Screen.ResolutionRequested = null;
    }
}

/// <summary>Cursor capture and visibility; the window host applies them.</summary>
public static class Cursor
{
    /// <summary>How the cursor is held.</summary>
    public static CursorLockMode lockState { get; set; }
    /// <summary>Whether the cursor is drawn.</summary>
    public static bool visible { get; set; } = true;
}

/// <summary>The screen (window client area) in pixels.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = 1280;
    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = 720;
    /// <summary>Full-screen mode; the window host applies changes.</summary>
    public static bool fullScreen { get; set; }
    /// <summary>Dots per inch, for touch sizes.</summary>
    public static float dpi { get; set; } = 96f;

    /// <summary>Hosts report the real size here.</summary>
    public static void SetSizeInternal(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>Asks for a window size (headless: takes effect at once).</summary>
    public static void SetResolution(int w, int h, bool full) { SetSizeInternal(w, h); fullScreen = full; ResolutionRequested = (w, h); }

    /// <summary>A size the window host should apply, once.</summary>
    public static (int w, int h)? ResolutionRequested { get; set; }
}

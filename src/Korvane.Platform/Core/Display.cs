namespace Korvane.Platform.Core;

/// <summary>How the window sits on the screen.</summary>
public enum WindowMode
{
    /// <summary>A resizable window with a frame.</summary>
    Windowed = 0,
    /// <summary>A frameless window as large as the monitor.</summary>
    Borderless = 1,
    /// <summary>The monitor taken over by the game.</summary>
    FullScreen = 2,
}

/// <summary>The video requests the game makes of the window host: window mode, vertical sync and anti-aliasing, and the
/// window sizes it may offer. Headless runs keep the values and apply nothing.</summary>
public static class Display
{
    private static bool borderless;

    static Display() => ResetRegistry.Register(Reset);

    /// <summary>Window sizes offered in windowed mode when they fit the monitor, smallest first.</summary>
    public static readonly (int w, int h)[] CommonSizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    /// <summary>The monitor's size as the window host found it; (0, 0) when unknown (headless).</summary>
    public static (int w, int h) monitorSize { get; set; }

    /// <summary>The window mode; full screen is <see cref="Screen.fullScreen"/>, so the menu's full-screen button and this agree.</summary>
    public static WindowMode windowMode
    {
        get => Screen.fullScreen ? WindowMode.FullScreen : borderless ? WindowMode.Borderless : WindowMode.Windowed;
        set
        {
            Screen.fullScreen = value == WindowMode.FullScreen;
            borderless = value == WindowMode.Borderless;
        }
    }

    /// <summary>Wait for the display's refresh; null leaves the host's own choice.</summary>
    public static bool? vSync { get; set; }

    /// <summary>Scene multisampling: 0 off, 2 or 4 samples always, null the host's own choice (its samples, held off
    /// while frames are slow).</summary>
    public static int? antiAliasing { get; set; }

    /// <summary>The window sizes to offer: the common sizes that fit the monitor, and the monitor's own; every common size
    /// when the monitor is unknown.</summary>
    public static List<(int w, int h)> Resolutions()
    {
        var (mw, mh) = monitorSize;
        var list = new List<(int w, int h)>();
        foreach (var s in CommonSizes) if (mw <= 0 || mh <= 0 || (s.w <= mw && s.h <= mh)) list.Add(s);
        if (mw > 0 && mh > 0 && !list.Contains((mw, mh))) list.Add((mw, mh));
        list.Sort((a, b) => a.w != b.w ? a.w.CompareTo(b.w) : a.h.CompareTo(b.h));
        return list;
    }

    /// <summary>Back to the host's own choices.</summary>
    public static void Reset()
    {
        borderless = false;
        vSync = null;
        antiAliasing = null;
    }
}

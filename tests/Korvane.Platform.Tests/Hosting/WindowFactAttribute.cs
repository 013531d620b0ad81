using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>A test that needs a window: starts a private Xvfb when DISPLAY is unset, and is skipped (saying why) when there is no way to get a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = WindowHost.EnsureDisplay();
        if (why != null) Skip = $"window test skipped: {why}";
    }
}

using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Window;

/// <summary>A test that sends real X events to the game window with xdotool: needs a display (a private Xvfb is
/// started when DISPLAY is unset) and the xdotool program, and is skipped saying which is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        var why = WindowHost.EnsureDisplay();
        if (why == null && !Xdotool.Installed) why = "xdotool is not installed";
        if (why != null) Skip = $"window input test skipped: {why}";
    }
}

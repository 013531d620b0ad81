using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>Work given to the window host runs while the window opens and is done before the first frame; what it
/// throws comes out of the host with the window closed again.</summary>
public class WhileOpeningTests
{
    public WhileOpeningTests() => EngineReset.ResetAll();

    private sealed class Marker : Behaviour { }

    [WindowFact]
    public void The_scene_built_while_the_window_opens_is_there_for_the_first_frame()
    {
        bool seen = false;
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions
        {
            vsync = false, maxFrames = 2,
            whileOpening = () => new GameObject("Built while opening").AddComponent<Marker>(),
            beforeFrame = () => { seen |= WindowHost.FramesRun == 0 && GameObject.Find("Built while opening") != null; return true; },
        }));
        Assert.True(seen);
    }

    [WindowFact]
    public void What_the_work_throws_comes_out_of_the_host_and_the_window_closes()
    {
        var e = Assert.Throws<InvalidOperationException>(() => WindowHost.Run(new WindowHostOptions
        {
            vsync = false, maxFrames = 2,
            whileOpening = () => throw new InvalidOperationException("the scene would not build"),
        }));
        Assert.Equal("the scene would not build", e.Message);
        Assert.False(WindowHost.IsOpen);
        // The window system is in a state to open the next window.
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, maxFrames = 1 }));
    }
}

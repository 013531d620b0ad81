/*
 * Drives the static key table by name and runs whole frames to see a rebound key take effect. The
 * table and the debug view are shared state, so the constructor resets the engine before each
 * case.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Input;

/// <summary>The keys outside the action sets: defaults, rebinding, what is refused, and the reset.</summary>
public class FixedKeysTests
{
    public FixedKeysTests() => EngineReset.ResetAll();

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    /// <summary>
    /// Needs both frames: the release lets the next Tap of the same key count as a new press.
    /// </summary>
    private static void Tap(Key k)
    {
        RawInput.Next.keys[(int)k] = true; Frame();
        RawInput.Next.keys[(int)k] = false; Frame();
    }

    [Fact]
    public void The_debug_view_follows_its_rebound_key_and_the_reset_brings_F3_back()
    {
        Assert.Equal(Key.F3, FixedKeys.Get(FixedKeys.DebugView));
        Assert.True(FixedKeys.Set(FixedKeys.DebugView, Key.F7));
        Tap(Key.F3);
        Assert.False(DebugLines.Visible);
        Tap(Key.F7);
        Assert.True(DebugLines.Visible);
        Tap(Key.F7);
        Assert.False(DebugLines.Visible);
        EngineReset.ResetAll();
        Assert.Equal(Key.F3, FixedKeys.Get(FixedKeys.DebugView));
    }

    /// <summary>
    /// Key code 200 lies outside the key range. For refused rows the value read beforehand must
    /// still be there, even for the unknown name.
    /// </summary>
    [Theory]
    [InlineData("debugView", Key.None, false)]
    [InlineData("debugView", (Key)200, false)]
    [InlineData("noSuchKey", Key.F7, false)]
    [InlineData("replaySpeed4", Key.Num9, true)]
    public void Only_a_known_name_and_a_real_key_bind(string name, Key key, bool taken)
    {
        var before = FixedKeys.Get(name);
        Assert.Equal(taken, FixedKeys.Set(name, key));
        Assert.Equal(taken ? key : before, FixedKeys.Get(name));
    }

    [Fact]
    public void A_defined_key_keeps_its_first_default_and_the_other_user_of_a_key_is_found()
    {
        FixedKeys.Define("testKey", Key.F10);
        FixedKeys.Define("testKey", Key.F11);
        Assert.Equal(Key.F10, FixedKeys.Default("testKey"));
        // The second argument is the name to leave out of the search, so replayPause does not
        // clash with itself over Space.
        Assert.Equal("replayPause", FixedKeys.UsedBy(Key.Space, "debugView"));
        Assert.Null(FixedKeys.UsedBy(Key.Space, "replayPause"));
    }
}

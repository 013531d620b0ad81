using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using PieceBase = Korvane.Game.Pieces.Building;

namespace Korvane.Game.Tests.Window;

/// <summary>The running game in a real window, played with real X events from xdotool. Each xdotool call runs to its
/// end before the next frame starts, so every tap and click falls between two frames: the case a frame-by-frame
/// read of the key and button state loses.</summary>
public class WindowInputTests
{
    private readonly ITestOutputHelper output;

    public WindowInputTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Steps at frame numbers, run before those frames.</summary>
    private sealed class Steps
    {
        private readonly List<(int frame, Action act)> list = new();
        private int last;
        public int frame;

        public void After(int frames, Action act) { last += frames; list.Add((last, act)); }

        public bool BeforeFrame()
        {
            foreach (var (f, act) in list) if (f == frame) act();
            frame++;
            return frame <= last + 1;
        }
    }

    private static string Window() => Xdotool.WindowOf();

    private static string WindowIdOf(int pid) => Xdotool.WindowOf(pid);

    private static int Walls() => EngineObject.FindObjectsOfType<PieceBase>()
        .Count(b => b is WallBuilding && b.gameObject.layer != Layer.Building && b.gameObject.activeInHierarchy);

    [XdotoolFact]
    public void Taps_and_clicks_between_frames_all_count_and_focus_loss_lets_go_of_held_keys() => Play(displayEvents: true);

    // Off X the host reads what Raylib polled: its key queue still catches taps, but it keeps no queue for the
    // buttons and sums the wheel, so only keys and focus are checked there.
    [XdotoolFact]
    public void From_what_the_window_library_polled_key_taps_still_count_and_focus_loss_still_lets_go()
    {
        Environment.SetEnvironmentVariable("KORVANE_X11_EVENTS", "0");
        try { Play(displayEvents: false); }
        finally { Environment.SetEnvironmentVariable("KORVANE_X11_EVENTS", null); }
    }

    private void Play(bool displayEvents)
    {
        EngineReset.ResetAll();
        // The game scene, running (not behind a start prompt).
        var hooks = GameScene.Build().scriptHooks;
        var building = PlayerBuilding.instance!;
        var player = building.transform;
        var steps = new Steps();
        // Every check runs, so a failure shows all three counts.
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        string game = "";
        var seen = new List<BuildingType>();
        bool recording = false;
        BuildingType? lastType = null;

        float startPitch = 0, startYaw = 0;
        steps.After(1, () => { startPitch = ThirdPersonCamera.instance!.mouseY; startYaw = ThirdPersonCamera.instance.mouseX; });
        steps.After(29, () =>
        {
            // Capturing the cursor at start moves the pointer, which is no look input.
            var cam = ThirdPersonCamera.instance!;
            Check(Math.Abs(cam.mouseY - startPitch) < 0.01f && Math.Abs(cam.mouseX - startYaw) < 0.01f,
                $"the look moved from {startPitch} {startYaw} to {cam.mouseY} {cam.mouseX} with no mouse movement");
            game = Window();
            Xdotool.Run("windowfocus", "--sync", game);
        });

        // Eight taps, no hold time, all sent between two frames.
        var keys = new[] { "x", "c", "v", "z", "c", "x", "v", "z" };
        var expected = new[] { BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof, BuildingType.Wall, BuildingType.Ramp, BuildingType.Floor, BuildingType.Roof, BuildingType.Wall };
        // From its poll, the window library passed on only some second presses of a key sent in the same instant
        // as the first (xdotool with no delay; no hand is that fast), so there only four different keys are sent.
        if (!displayEvents) { keys = keys[..4]; expected = expected[..4]; }
        steps.After(10, () => { recording = true; Xdotool.Run(["key", "--delay", "0", .. keys]); });
        steps.After(20, () =>
        {
            recording = false;
            output.WriteLine($"taps: {seen.Count} selection changes of {keys.Length}: {string.Join(' ', seen)}");
            Check(seen.SequenceEqual(expected), $"taps selected {string.Join(' ', seen)} instead of {string.Join(' ', expected)}");
        });

        if (displayEvents)
        {
            // Three wheel notches down between two frames: three steps along the pieces.
            steps.After(1, () => { seen.Clear(); recording = true; Xdotool.Run("click", "--repeat", "3", "--delay", "0", "5"); });
            steps.After(10, () =>
            {
                recording = false;
                output.WriteLine($"wheel: {seen.Count} steps of 3: {string.Join(' ', seen)}");
                Check(seen.SequenceEqual([BuildingType.Floor, BuildingType.Ramp, BuildingType.Roof]), $"three notches stepped {string.Join(' ', seen)}");
            });

            // One quick click at each of four headings, with the wall chosen by a held key so the clicks count alone.
            steps.After(1, () => Xdotool.Run("keydown", "z"));
            steps.After(3, () => Xdotool.Run("keyup", "z"));
            foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
            {
                steps.After(1, () => hooks.Look!(0, yaw));
                steps.After(12, () => Xdotool.Run("click", "--delay", "0", "1"));
            }
            steps.After(5, () =>
            {
                output.WriteLine($"clicks: {Walls()} walls of 4 ({building.state} {building.currentBuildingType})");
                Check(Walls() == 4, $"four quick clicks placed {Walls()} walls");
            });
        }

        // A key held while the focus moves to another window is let go, and the cursor is given back.
        using var other = new OtherWindow();
        Vector3 at = default;
        steps.After(1, () => Xdotool.Run("keydown", "w"));
        steps.After(10, () =>
        {
            Check(RawInput.Current.Key(Key.W), "W held in the game window is not held");
            Xdotool.Run("windowfocus", "--sync", other.id.ToString());
        });
        steps.After(3, () =>
        {
            bool held = RawInput.Current.Key(Key.W);
            output.WriteLine($"focus moved away: W {(held ? "still held" : "released")}, cursor {Cursor.lockState}, {(building.isPaused ? "paused" : "running")}");
            Check(!held, "W still held after the focus moved away");
            Check(Cursor.lockState == CursorLockMode.None, $"the cursor is still {Cursor.lockState} after the focus moved away");
            Check(building.isPaused, "the game runs on after the focus moved away");
        });
        steps.After(15, () => at = player.position);
        steps.After(5, () =>
        {
            var moved = player.position - at;
            Check(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"the player walks on after the focus left: {moved}");
            // A key pressed in the other window and still held when the focus comes back presses nothing.
            Xdotool.Run("keyup", "w");
            Xdotool.Run("keydown", "d");
            Xdotool.Run("windowfocus", "--sync", game);
        });
        steps.After(5, () =>
        {
            bool held = RawInput.Current.Key(Key.D);
            Xdotool.Run("keyup", "d");
            output.WriteLine($"focus back with D held: D {(held ? "pressed" : "not pressed")}");
            Check(!held, "D, pressed in another window, counts as pressed when the focus returns");
        });

        int code = WindowHost.Run(new WindowHostOptions
        {
            vsync = false, msaa = false, maxFrames = 400,
            beforeFrame = steps.BeforeFrame,
            afterFrame = () =>
            {
                var t = building.currentBuildingType;
                if (recording && t != lastType) seen.Add(t);
                lastType = t;
            },
        });
        Assert.Equal(0, code);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(steps.frame > 80, $"the window stopped after {steps.frame} frames");
    }

    [XdotoolFact]
    public void The_close_button_ends_the_game_with_exit_code_0_and_the_store_and_log_written()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-close-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var store = Path.Combine(dir, "settings.json");
            File.WriteAllText(store, """{"fpsLimit":{"int":144}}""");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { typeof(Korvane.Program).Assembly.Location, "--store", store, "--no-analytics" }) psi.ArgumentList.Add(a);
            using var game = System.Diagnostics.Process.Start(psi)!;
            var err = game.StandardError.ReadToEndAsync();
            game.StandardOutput.ReadToEndAsync();
            try
            {
                Xdotool.Run(30000, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString());
                using var wm = new OtherWindow();
                wm.SendClose(ulong.Parse(WindowIdOf(game.Id)));
                Assert.True(game.WaitForExit(15000), "the game did not end after its window was closed");
            }
            finally { if (!game.HasExited) game.Kill(); }
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {err.Result}");
            var log = File.ReadAllText(Path.Combine(dir, "korvane.log"));
            Assert.Contains("Device Connected: KeyboardMouse", log);
            Assert.Contains("The window was closed.", log);
            Assert.Equal("""{"fpsLimit":{"int":144}}""", File.ReadAllText(store).Replace(" ", "").Replace("\n", ""));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

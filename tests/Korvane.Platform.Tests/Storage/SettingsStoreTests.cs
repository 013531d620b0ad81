/*
 * Checks the everyday behaviour of the settings store: typed values that survive a restart, the
 * file format, broken files and the timing of saves. A second Open on the same path stands for the
 * next run of the game, since it loads from disk what was saved before. Setters only mark a
 * change; the end of a frame, or SaveIfDirty, writes it. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides the class of the same name, so file calls in these tests have to be
    /// written as System.IO.File.
    /// </summary>
    private string File => Path.Combine(dir, "settings.json");

    public SettingsStoreTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        // Attributes are set back to normal first, because a folder marked read-only may refuse
        // deletion. An IOException is swallowed so that cleanup cannot fail the test.
        try { new DirectoryInfo(dir).Attributes = FileAttributes.Normal; Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_second_run_with_their_types()
    {
        SettingsStore.Open(File);
        SettingsStore.SetInt("fpsLimit", 5);
        SettingsStore.SetFloat("sensitivityX", 0.28f);
        SettingsStore.SetString("KeyboardKeybinds", "QklORA==");
        SettingsStore.SetFloat("tiny", 1e-7f);
        FrameLoop.RunFrame(1f / 60f); // the frame end saves
        Assert.True(System.IO.File.Exists(File));

        SettingsStore.Open(File);
        Assert.Equal(5, SettingsStore.GetInt("fpsLimit"));
        Assert.Equal(0.28f, SettingsStore.GetFloat("sensitivityX"));
        Assert.Equal(1e-7f, SettingsStore.GetFloat("tiny"));
        Assert.Equal("QklORA==", SettingsStore.GetString("KeyboardKeybinds"));
        // Another type than stored gives the caller's default.
        Assert.Equal(7, SettingsStore.GetInt("sensitivityX", 7));
        Assert.Equal("d", SettingsStore.GetString("fpsLimit", "d"));
        Assert.Equal(1.5f, SettingsStore.GetFloat("missing", 1.5f));
        // Pins the layout on disk: two-space indentation, and each value wrapped in an object that
        // names its type. Carriage returns are stripped so the check also holds with Windows line
        // endings.
        Assert.Contains("\"fpsLimit\": {\n    \"int\": 5\n  }", System.IO.File.ReadAllText(File).Replace("\r", ""));
        SettingsStore.DeleteKey("fpsLimit");
        Assert.False(SettingsStore.HasKey("fpsLimit"));
        SettingsStore.DeleteAll();
        Assert.Empty(SettingsStore.Keys);
    }

    [Fact]
    public void A_hand_prepared_file_is_read()
    {
        System.IO.File.WriteAllText(File, """{"invertMouseY": {"int": 1}, "sensitivityY": {"float": 0.5}, "name": {"string": "x"}}""");
        SettingsStore.Open(File);
        Assert.Equal(1, SettingsStore.GetInt("invertMouseY"));
        Assert.Equal(0.5f, SettingsStore.GetFloat("sensitivityY"));
        Assert.Equal("x", SettingsStore.GetString("name"));
    }

    /// <summary>
    /// The cases are text that is not JSON, a root that is not an object, a value without a type,
    /// text under "int", two types for one key and an unknown type name. Each makes the whole file
    /// unreadable, so it is moved aside with its content unchanged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"a": 5}""")]
    [InlineData("""{"a": {"int": "five"}}""")]
    [InlineData("""{"a": {"int": 1, "float": 2}}""")]
    [InlineData("""{"a": {"double": 1}}""")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used(string content)
    {
        System.IO.File.WriteAllText(File, content);
        SettingsStore.Open(File);
        Assert.False(SettingsStore.HasKey("a"));
        var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
        Assert.Contains(Debug.Lines, l => l.level == Korvane.Platform.Core.LogLevel.Warning && l.text.Contains("unreadable"));
        // The next save writes a fresh file; the kept copy stays.
        SettingsStore.SetInt("b", 2);
        SettingsStore.SaveIfDirty();
        SettingsStore.Open(File);
        Assert.Equal(2, SettingsStore.GetInt("b"));
        // Still one copy: the fresh file was readable, so opening it moved nothing aside.
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_warns_once_and_the_game_runs_on()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows())
        {
            // Root ignores file modes, so block the folder with a file of the same name instead.
            var blocker = Path.Combine(dir, "blocked");
            System.IO.File.WriteAllText(blocker, "");
            SettingsStore.Open(Path.Combine(blocker, "settings.json"));
        }
        else
        {
            var ro = Path.Combine(dir, "ro");
            Directory.CreateDirectory(ro);
            // Read and execute allow listing and entering the folder but not creating files in it.
            System.IO.File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            SettingsStore.Open(Path.Combine(ro, "settings.json"));
        }
        // k becomes 0, 1 and 2, so there is something new to save in all three frames, yet the
        // warning comes once and the last value stays readable in memory.
        for (int i = 0; i < 3; i++) { SettingsStore.SetInt("k", i); FrameLoop.RunFrame(1f / 60f); }
        Assert.Equal(2, SettingsStore.GetInt("k"));
        Assert.Single(Debug.Lines, l => l.level == Korvane.Platform.Core.LogLevel.Warning && l.text.Contains("cannot be written"));
    }

    [Fact]
    public void Saves_happen_only_in_frames_that_changed_something()
    {
        SettingsStore.Open(File);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(0, SettingsStore.SaveCount);
        // Two changes before one frame end cost a single save, and the idle frame after it adds
        // none. SaveCount therefore goes from 0 to 1 and stays there, also when the stored 2 is
        // set again.
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetInt("a", 2);
        FrameLoop.RunFrame(1f / 60f);
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(1, SettingsStore.SaveCount);
        SettingsStore.SetInt("a", 2); // same value: nothing changed
        FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(1, SettingsStore.SaveCount);
    }
}

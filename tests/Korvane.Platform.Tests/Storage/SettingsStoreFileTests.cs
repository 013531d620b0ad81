/*
 * Runs the settings store against real files in a temporary folder and checks what it reads, what
 * it leaves untouched and how often it warns. The store is static: Open binds it to a path and
 * loads it, the setters change values in memory, and Save, SaveIfDirty or the end of a frame
 * writes them out. When a path cannot serve as a store, FilePath is null and values live in memory
 * only. Most checks look at both sides, the value the store returns and the state of the file on
 * disk.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

/// <summary>The store against bad values and hostile files: numbers that do not fit, links, planted and stale
/// temporary files, read-only and oversized files.</summary>
public sealed class SettingsStoreFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID in the name keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-storefile-" + Guid.NewGuid().ToString("N"));
    private string Store => Path.Combine(dir, "settings.json");

    public SettingsStoreFileTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        EngineReset.ResetAll();
        // A folder that cannot be removed must not turn a finished test into a failure.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static List<LogLine> Warnings => Debug.Lines.FindAll(l => l.level == LogLevel.Warning);

    /// <summary>
    /// A float ends near 3.4e38, so 3.5e38 and 1e39 overflow it, and 1e400 overflows even a double.
    /// An int ends at 2147483647, which 1e10 and the long number exceed, and 2.5 has a fraction.
    /// The case is spliced in as the first of three entries, so the other two show that reading
    /// continues after it.
    /// </summary>
    [Theory]
    [InlineData("""{"float": 1e39}""")]
    [InlineData("""{"float": -1e39}""")]
    [InlineData("""{"float": 1e400}""")]
    [InlineData("""{"float": 3.5e38}""")]
    [InlineData("""{"int": 1e10}""")]
    [InlineData("""{"int": 2.5}""")]
    [InlineData("""{"int": 99999999999999999999999}""")]
    public void A_number_that_does_not_fit_is_absent_with_one_warning_and_the_rest_is_read(string value)
    {
        File.WriteAllText(Store, "{\"sensitivityX\": " + value + """, "sensitivityY": {"float": 0.5}, "fpsLimit": {"int": 90}}""");
        SettingsStore.Open(Store);
        Assert.False(SettingsStore.HasKey("sensitivityX"));
        Assert.Equal(0.28f, SettingsStore.GetFloat("sensitivityX", 0.28f));
        Assert.Equal(0.5f, SettingsStore.GetFloat("sensitivityY"));
        Assert.Equal(90, SettingsStore.GetInt("fpsLimit"));
        Assert.Single(Warnings, l => l.text.Contains("\"sensitivityX\"") && l.text.Contains("treated as absent"));
        // A valid file with one bad value is not a broken file: nothing is moved aside.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_never_stored(float value)
    {
        SettingsStore.Open(Store);
        SettingsStore.SetFloat("sensitivityX", 0.4f);
        SettingsStore.SetFloat("sensitivityX", value);
        Assert.Equal(0.4f, SettingsStore.GetFloat("sensitivityX"));
        SettingsStore.Save();
        // Loads the file again, so the next check sees the saved value and not the one in memory.
        // The single warning at the end comes from the refused SetFloat.
        SettingsStore.Open(Store);
        Assert.Equal(0.4f, SettingsStore.GetFloat("sensitivityX"));
        Assert.Single(Warnings, l => l.text.Contains("refused"));
    }

    [Fact]
    public void A_linked_store_is_written_through_to_its_target_and_stays_a_link()
    {
        var real = Path.Combine(dir, "real", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"a": {"int": 1}}""");
        File.CreateSymbolicLink(Store, real);
        SettingsStore.Open(Store);
        Assert.Equal(1, SettingsStore.GetInt("a"));
        SettingsStore.SetInt("a", 2);
        FrameLoop.RunFrame(1f / 60f);
        // LinkTarget is null for an ordinary file, so this fails if a save puts a new file in
        // place of the link. The value must arrive in the target, and no temporary file may stay
        // beside either name.
        Assert.NotNull(new FileInfo(Store).LinkTarget);
        Assert.Contains("\"int\": 2", File.ReadAllText(real));
        Assert.False(File.Exists(Store + ".tmp") || File.Exists(real + ".tmp"));
    }

    [Fact]
    public void A_planted_temporary_link_is_removed_at_start_and_never_followed()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Store + ".tmp", victim);
        SettingsStore.Open(Store);
        // Tests the link itself as well as the file, so that a link left behind is noticed too.
        Assert.False(new FileInfo(Store + ".tmp").Exists || new FileInfo(Store + ".tmp").LinkTarget != null);

        // Planted again while the game runs: the save refuses the name instead of writing through it.
        File.CreateSymbolicLink(Store + ".tmp", victim);
        SettingsStore.SetInt("a", 3);
        // The changed value makes the store dirty, so this does try to write. The target must keep
        // its text, and the failure shows up as one warning.
        SettingsStore.SaveIfDirty();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Single(Warnings, l => l.text.Contains("cannot be written"));
    }

    [Fact]
    public void A_stale_temporary_file_is_removed_at_start()
    {
        File.WriteAllText(Store, """{"a": {"int": 1}}""");
        // JSON cut off in the middle, as an interrupted save would leave it; the complete main
        // file is the one that counts.
        File.WriteAllText(Store + ".tmp", """{"a": {"in""");
        SettingsStore.Open(Store);
        Assert.False(File.Exists(Store + ".tmp"));
        Assert.Equal(1, SettingsStore.GetInt("a"));
    }

    [Fact]
    public void A_read_only_store_is_read_warned_about_once_and_never_written()
    {
        // Unix file modes do not exist on Windows, where setting one throws.
        if (OperatingSystem.IsWindows()) return;
        const string content = """{"a": {"int": 1}}""";
        File.WriteAllText(Store, content);
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(Store, mode);
        SettingsStore.Open(Store);
        Assert.True(SettingsStore.IsReadOnly);
        Assert.Equal(1, SettingsStore.GetInt("a"));
        // Sets 5, 6 and 7 with a frame after each, so there is a change to save three times.
        // Memory ends at 7, while the file, its mode and SaveCount stay as they were and only one
        // warning appears.
        for (int i = 0; i < 3; i++) { SettingsStore.SetInt("a", 5 + i); FrameLoop.RunFrame(1f / 60f); }
        Assert.Equal(7, SettingsStore.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(Store));
        Assert.Equal(mode, File.GetUnixFileMode(Store));
        Assert.Equal(0, SettingsStore.SaveCount);
        Assert.Single(Warnings, l => l.text.Contains("read-only"));
    }

    [Fact]
    public void A_save_keeps_the_files_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(Store, "{}");
        // Owner-only access differs from the mode a new file usually gets, so a save that creates
        // a file without carrying the mode over would be caught.
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(Store, mode);
        SettingsStore.Open(Store);
        SettingsStore.SetInt("a", 1);
        SettingsStore.Save();
        Assert.Equal(mode, File.GetUnixFileMode(Store));
    }

    [Fact]
    public void An_oversized_file_or_a_device_is_left_alone_without_reading_it_all()
    {
        // One byte over the limit is the smallest size that is refused. SetLength reaches it
        // without writing any content.
        using (var fs = File.Create(Store)) fs.SetLength(BoundedFile.DefaultLimit + 1L);
        SettingsStore.Open(Store);
        Assert.Null(SettingsStore.FilePath);
        Assert.Single(Warnings, l => l.text.Contains("larger than"));
        Assert.Equal(BoundedFile.DefaultLimit + 1L, new FileInfo(Store).Length);
        if (File.Exists("/dev/zero"))
        {
            // This device delivers zeros without end, so reading it to the end would never finish.
            SettingsStore.Open("/dev/zero");
            Assert.Null(SettingsStore.FilePath);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\0b")]
    public void A_path_that_is_no_path_keeps_the_store_in_memory(string path)
    {
        // The cases are an empty path and one with a NUL character inside. Setting and saving must
        // still work without throwing, though there is no file.
        SettingsStore.Open(path);
        Assert.Null(SettingsStore.FilePath);
        SettingsStore.SetInt("a", 1);
        SettingsStore.Save();
        Assert.Equal(1, SettingsStore.GetInt("a"));
        Assert.Single(Warnings, l => l.text.Contains("not a usable path"));
    }

    [Fact]
    public void A_store_that_is_no_regular_file_is_never_read_moved_or_written()
    {
        // Devices are only asked about (moving one aside would rename the system's device); a folder and a pipe are opened.
        Assert.True(SettingsStore.NamesSpecialFile("/dev/null") || !OperatingSystem.IsLinux());
        // Nothing exists at this path yet, and a missing file does not count as special.
        Assert.False(SettingsStore.NamesSpecialFile(Store));
        var folder = Path.Combine(dir, "folder");
        Directory.CreateDirectory(folder);
        var targets = new List<string> { folder };
        if (OperatingSystem.IsLinux())
        {
            var pipe = Path.Combine(dir, "pipe");
            // Opening a pipe for reading normally blocks until a writer appears, so a store that
            // simply opened it would hang the test. Waiting for mkfifo to exit makes sure the pipe
            // exists before it is used.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
            targets.Add(pipe);
        }
        foreach (var t in targets)
        {
            SettingsStore.Open(t);
            Assert.Null(SettingsStore.FilePath);
            SettingsStore.SetInt("a", 1);
            SettingsStore.Save();
            // Still special after a save, so the folder or pipe was not replaced by a settings
            // file.
            Assert.True(SettingsStore.NamesSpecialFile(t));
        }
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // One warning for each target: two on Linux, one elsewhere.
        Assert.Equal(targets.Count, Warnings.Count(l => l.text.Contains("not a regular file")));
    }
}

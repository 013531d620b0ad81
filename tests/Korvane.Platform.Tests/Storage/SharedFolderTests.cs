/*
 * Exercises the file code against real files in a folder made for each test. A test usually plays
 * the other process by writing with plain File calls, then runs SettingsStore, AtomicFile,
 * Analytics or BoundedFile, and finally inspects what is on disk. SettingsStore and Analytics hold
 * static state, so it is reset before and after each test, and reopening the store is how a test
 * proves that a value reached the file.
 */
using System.Diagnostics;
using System.Text;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;
using Debug = Korvane.Platform.Core.Debug;

namespace Korvane.Platform.Tests.Storage;

/// <summary>Files in a folder another game may use at the same time: the store keeps the other game's keys, new files
/// never replace one, temporary files are made new and the stale ones go; and the limits on what piles up.</summary>
public sealed class SharedFolderTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances, and separate test runs, out of each other's folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-shared-" + Guid.NewGuid().ToString("N"));
    private string Store => Path.Combine(dir, "settings.json");

    public SharedFolderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        // The log file is closed before the folder is deleted, because Windows refuses to delete a
        // file that is still open.
        Debug.CloseFile();
        EngineReset.ResetAll();
        // A folder that cannot be removed is left behind rather than failing a test that has
        // already finished.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_save_keeps_what_another_game_wrote_to_the_store_since_this_one_read_it()
    {
        File.WriteAllText(Store, """{"fpsLimit": {"int": 60}, "showFPS": {"int": 0}, "old": {"string": "x"}}""");
        SettingsStore.Open(Store);
        // The other game changes one key, adds one and removes one.
        File.WriteAllText(Store, """{"fpsLimit": {"int": 144}, "showFPS": {"int": 0}, "sensitivityY": {"float": 0.53}}""");
        // From here only sensitivityX and showFPS are changed by this process. Save must lay just
        // those two changes over the file as it is now, not write back all that Open read.
        SettingsStore.SetFloat("sensitivityX", 0.37f);
        SettingsStore.DeleteKey("showFPS");
        SettingsStore.Save();
        SettingsStore.Open(Store);
        Assert.Equal(0.37f, SettingsStore.GetFloat("sensitivityX"));
        Assert.Equal(0.53f, SettingsStore.GetFloat("sensitivityY"));
        // 144 is the other game's value; 60, read at Open and never changed here, must not return.
        Assert.Equal(144, SettingsStore.GetInt("fpsLimit"));
        Assert.False(SettingsStore.HasKey("showFPS"));
        // The other game removed this key and this process did not touch it, so the removal
        // stands.
        Assert.False(SettingsStore.HasKey("old"));

        // Everything cleared is cleared, also what the other game wrote before.
        SettingsStore.DeleteAll();
        SettingsStore.SetInt("fpsLimit", 30);
        SettingsStore.Save();
        SettingsStore.Open(Store);
        // DeleteAll also covers keys that are only in the file, so the merge in Save must not
        // bring them back; the key set afterwards survives.
        Assert.Equal(new[] { "fpsLimit" }, SettingsStore.Keys);
    }

    [Fact]
    public void A_store_file_with_a_byte_order_mark_is_read_and_kept()
    {
        // The preamble is the three bytes EF BB BF, which a JSON parser may reject unless they are
        // skipped.
        File.WriteAllBytes(Store, Encoding.UTF8.GetPreamble().Concat("""{"sensitivityX": {"float": 0.4}}"""u8.ToArray()).ToArray());
        SettingsStore.Open(Store);
        Assert.Equal(0.4f, SettingsStore.GetFloat("sensitivityX"));
        // A store taken for damaged would have been set aside under such a name.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.DoesNotContain(Debug.Lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void Only_the_last_twenty_unreadable_stores_are_kept_aside()
    {
        // The running number sits inside the time stamp, so ordinal order of the names is also
        // their order in time.
        for (int i = 0; i < 25; i++) File.WriteAllText($"{Store}.corrupt-20260101T0000{i:00}000Z", "old");
        File.WriteAllText(Store, "{ damaged");
        SettingsStore.Open(Store);
        var kept = Directory.GetFiles(dir, "settings.json.corrupt-*").Order(StringComparer.Ordinal).ToList();
        // The 25 seeded files and the one set aside by Open make 26, so the oldest have to go.
        Assert.Equal(SettingsStore.KeptCorrupt, kept.Count);
        // The last name in order is the newest, so the pruning must not take the file just set
        // aside.
        Assert.Equal("{ damaged", File.ReadAllText(kept[^1]));
    }

    [Fact]
    public void The_temporary_file_of_a_write_never_follows_a_link_planted_in_its_name()
    {
        // Creating a symbolic link on Windows needs a special right or developer mode.
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(dir, "settings.json");
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // This is the very name the write would use for its temporary file: target, mark and
        // process id. Opening it without care would write through the link into outside.txt.
        File.CreateSymbolicLink(target + AtomicFile.TempMark + Environment.ProcessId, outside);
        AtomicFile.Write(target, s => s.Write("new"u8));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal("new", File.ReadAllText(target));
        // The planted link is gone as well, and no temporary file remains.
        Assert.Equal(new[] { outside, target }.Order(), Directory.GetFiles(dir).Order());
    }

    [Fact]
    public void A_new_file_takes_the_next_free_name_and_never_replaces_one()
    {
        // Maps attempt 1 to b.json and later ones to b_2.json, b_3.json and so on; WriteNew asks
        // for them in turn.
        string Name(int n) => Path.Combine(dir, n == 1 ? "b.json" : $"b_{n}.json");
        File.WriteAllText(Name(1), "first");
        Assert.Equal(Name(2), AtomicFile.WriteNew(Name, s => s.Write("second"u8)));
        // A name taken between the choice and the rename (another game) moves the file on as well.
        Assert.Equal(Name(4), AtomicFile.WriteNew(Name, s => { File.WriteAllText(Name(3), "other game"); s.Write("third"u8); }));
        Assert.Equal(new[] { "first", "second", "other game", "third" }, Enumerable.Range(1, 4).Select(n => File.ReadAllText(Name(n))));
        Assert.Equal(4, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void Writers_racing_for_the_same_names_each_get_a_name_of_their_own()
    {
        string Name(int n) => Path.Combine(dir, $"r_{n}.json");
        const int writers = 8, each = 40;
        var taken = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each writer stands for a game: one temporary file name of its own.
        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            for (int i = 0; i < each; i++)
            {
                var tmp = Path.Combine(dir, $"w{w}.tmp");
                File.WriteAllText(tmp, $"{w}/{i}");
                // A failed move leaves tmp in place, so the same file is tried under the next
                // number until a name is free.
                for (int n = 1; ; n++)
                    if (AtomicFile.MoveNoReplace(tmp, Name(n))) { taken.Add(Name(n)); break; }
            }
        });
        // 8 writers times 40 files give 320 names; a smaller count means two writers were told
        // they got the same one.
        Assert.Equal(writers * each, taken.Distinct().Count());
        var texts = Directory.GetFiles(dir, "r_*.json").Select(File.ReadAllText).ToList();
        // Each text is unique, so a file that replaced another would show up here as a missing
        // text.
        Assert.Equal(writers * each, texts.Distinct().Count());
    }

    [Fact]
    public void Stale_temporary_files_go_and_those_of_a_running_game_stay()
    {
        // A live process other than this one, whose id makes its temporary file count as in use.
        using var running = Process.Start(new ProcessStartInfo("sleep", "30"))!;
        try
        {
            int dead = DeadPid();
            string Tmp(int pid) => Path.Combine(dir, $"2026-01-01_00-00-00.json{AtomicFile.TempMark}{pid}");
            File.WriteAllText(Tmp(dead), "killed during a save");
            File.WriteAllText(Tmp(Environment.ProcessId), "this process, before it saved anything");
            File.WriteAllText(Tmp(running.Id), "a save under way");
            File.WriteAllText(Path.Combine(dir, "kept.json"), "{}");
            // Two go: the dead process's file, and the one with this process's own id, which can
            // only be left from an earlier process that had the same id, as nothing has been saved
            // yet.
            Assert.Equal(2, AtomicFile.RemoveStale(dir));
            Assert.Equal(new[] { Path.Combine(dir, "kept.json"), Tmp(running.Id) }.Order(), Directory.GetFiles(dir).Order());
        }
        finally { running.Kill(); }
    }

    /// <summary>
    /// Counts down from a high id until /proc has no entry for it; without a /proc folder the first
    /// number is returned at once.
    /// </summary>
    private static int DeadPid()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }

    [Fact]
    public void The_analytics_file_starts_afresh_at_its_limit_keeping_one_full_file()
    {
        Analytics.FilePath = Path.Combine(dir, "analytics.jsonl");
        Analytics.MaxFileBytes = 2000;
        // 200 events come to well over 2000 bytes, so the file rolls over during the loop and the
        // previous one is kept with the suffix .1.
        for (int i = 0; i < 200; i++) Analytics.CustomEvent("DeviceUsed", new Dictionary<string, string> { ["device"] = $"Keyboard {i}" });
        Assert.InRange(new FileInfo(Analytics.FilePath).Length, 1, 2000);
        Assert.InRange(new FileInfo(Analytics.FilePath + ".1").Length, 1, 2000);
        // The newest event must be in the current file, not lost or left in the full one.
        Assert.Contains("Keyboard 199", File.ReadAllText(Analytics.FilePath));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Reading_a_file_of_outside_origin_refuses_what_is_not_a_regular_file_without_opening_it(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = name.StartsWith('/') ? name : Path.Combine(dir, name);
        if (name == "fifo") using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
        if (name == "folder") Directory.CreateDirectory(path);
        // Opening a fifo without a writer blocks and /dev/zero never ends, so the read runs in a
        // task and the wait below turns a hang into a failure.
        var read = Task.Run(() => Assert.Throws<IOException>(() => BoundedFile.ReadBytes(path, 1 << 20)));
        Assert.True(read.Wait(10_000), "reading blocked");
        Assert.Contains("not a regular file", read.Result.Message);
        File.WriteAllBytes(Path.Combine(dir, "big"), new byte[1001]);
        // The limit is inclusive: 1001 bytes give null at a limit of 1000 and the whole content at
        // 1001.
        Assert.Null(BoundedFile.ReadBytes(Path.Combine(dir, "big"), 1000));
        Assert.Equal(1001, BoundedFile.ReadBytes(Path.Combine(dir, "big"), 1001)!.Length);
    }
}

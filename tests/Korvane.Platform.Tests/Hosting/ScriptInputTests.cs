/*
 * Gives ScriptRunner, Quote and HeadlessHost script text and paths that are malformed, oversized
 * or name the wrong kind of file. Parse and Load have to answer with a ScriptException whose
 * message is short and printable; a dump or screenshot that cannot be written is a logged error
 * instead. Engine state is static, so the constructor resets it before a test, and Dispose resets
 * it again and removes the temp folder.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>Scripts from outside: bad paths, absurd sizes, huge lines and files, terminal escape codes.</summary>
public sealed class ScriptInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so the GUID gives each case a folder that no
    /// other run shares.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-scriptin-" + Guid.NewGuid().ToString("N"));

    public ScriptInputTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("dump /tmp/a\0b.json", "NUL byte")]
    [InlineData("screenshot shot\0.png", "NUL byte")]
    [InlineData("resize 32768 32768", "at most 16384")]
    [InlineData("resize 100000 720", "at most 16384")]
    [InlineData("resize 2147483647 2147483647", "at most 16384")]
    [InlineData("resize 1280 99999999999", "is not a whole number")]
    [InlineData("player 1e39 0 0", "is not a number")]
    [InlineData("look NaN 0", "is not a number")]
    // Beyond what a replay of the run keeps.
    [InlineData("mouse 2e7 0", "out of range (at most 1e7 either way)")]
    [InlineData("scroll -1e9", "out of range")]
    [InlineData("pointer 30000000 5", "out of range")]
    [InlineData("pad stick left 1e8 0", "out of range")]
    [InlineData("touch down 1 5 -2e7", "out of range")]
    [InlineData("player 0 0 1.5e7", "out of range")]
    [InlineData("look 0 -20000000", "out of range")]
    public void Bad_arguments_are_refused_with_the_line(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("frames 1\n" + text, "s.txt"));
        Assert.StartsWith("s.txt:2: ", e.Message);
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain("\0", e.Message);
    }

    [Theory]
    [InlineData(10 * 1024 * 1024, "")]
    [InlineData(200, "\u001b[2J\u001b[31m")]
    [InlineData(30, "\u0007\r\u009b")]
    public void Messages_quote_input_short_and_with_control_characters_escaped(int length, string controls)
    {
        // The controls go first so that they fall in the part that survives the cut: the last case
        // has 33 characters and stays whole, the second has 209 and is cut.
        var word = controls + new string('x', length);
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(word + " 1", "s.txt"));
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        if (controls.Contains('\u001b')) Assert.Contains("\\e[2J", e.Message);
        if (word.Length > Quote.MaxLength) Assert.Contains("...", e.Message);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\nb\tc\\d", "a\\nb\\tc\\\\d")]
    [InlineData("\u001b[0m", "\\e[0m")]
    [InlineData("\u0000\u007f\u2028", "\\u0000\\u007f\\u2028")]
    public void Quoting_escapes_every_control_character(string input, string expected) => Assert.Equal(expected, Quote.Text(input));

    [Fact]
    public void Quoting_cuts_at_80_characters()
    {
        var q = Quote.Text(new string('a', 500));
        Assert.Equal(new string('a', 80) + "...", q);
        Assert.Equal(new string('a', 80), Quote.Text(new string('a', 80)));
    }

    [Fact]
    public void A_script_file_with_a_byte_order_mark_runs()
    {
        var path = Path.Combine(dir, "bom.txt");
        // UTF8Encoding(true) writes the byte order mark ahead of 'frames'; left in the text, it
        // would become part of the first command's name.
        File.WriteAllText(path, "frames 3\nquit\n", new System.Text.UTF8Encoding(true));
        var s = ScriptRunner.Load(path);
        for (int i = 0; i < 3; i++) Assert.True(s.BeforeFrame());
        Assert.False(s.BeforeFrame());
    }

    [Fact]
    public void A_script_file_over_16_MB_is_refused_without_reading_it_all()
    {
        var big = Path.Combine(dir, "big.txt");
        // SetLength gives the file its size, one byte past the limit, without writing 16 MB.
        using (var fs = File.Create(big)) fs.SetLength(BoundedFile.DefaultLimit + 1L);
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(big));
        Assert.Contains("larger than 16 MB", e.Message);
        // /dev/zero reports no length and has no end, so this message can come only from a limit
        // kept while reading. Systems without it skip the step.
        if (File.Exists("/dev/zero"))
        {
            e = Assert.Throws<ScriptException>(() => ScriptRunner.Load("/dev/zero"));
            Assert.Contains("larger than 16 MB", e.Message);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\0b.txt")]
    public void A_script_path_that_is_no_path_is_one_message(string path)
    {
        // Opening a path with a NUL raises ArgumentException in .NET, not IOException;
        // Assert.Throws wants exactly ScriptException, so Load has to convert it.
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(path));
        Assert.Contains("cannot read script file", e.Message);
        Assert.DoesNotContain("\0", e.Message);
    }

    [Fact]
    public void A_dump_or_screenshot_onto_a_folder_is_an_error_and_the_run_goes_on()
    {
        // Disks are refused by the same file-type test; no test writes near a real one.
        Assert.True(Korvane.Platform.Core.FileKind.IsDiskOrFolder(dir));
        var script = ScriptRunner.Parse($"frames 1\ndump {dir}\nscreenshot {dir}\nframes 1", "s.txt");
        // Throws if called, since a folder has to be refused before the hook is asked for a
        // picture.
        script.Hooks.Screenshot = _ => throw new InvalidOperationException("must not be asked");
        // Both one-frame waits are counted, so neither refused write ended the run.
        Assert.Equal(2, HeadlessHost.Run(script, null));
        Assert.Equal(2, Debug.Lines.Count(l => l.level == LogLevel.Error && l.text.Contains("cannot write")));
    }
}

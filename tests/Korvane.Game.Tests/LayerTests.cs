/*
 * Reads the engine's C# sources as text, and the references of the built assemblies through
 * reflection, to check which parts of the program depend on which. FoldersUsed blanks out comments
 * and literals and collects the engine folder names left in the code; the folder test compares
 * them with Allowed for the files that Sources yields. The source checks need the repository
 * itself, which RepoRoot finds by climbing from the test output, so they throw when run outside
 * it.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests;

/// <summary>The layer rule of docs/ARCHITECTURE.md, checked on the sources and the built assemblies.</summary>
public class LayerTests
{
    /// <summary>
    /// The same names stand in the FolderUse pattern, as keys of Allowed and as rows of the folder
    /// test, so a new folder has to be added in all four places. Only this list is compared with
    /// the disk.
    /// </summary>
    private static readonly string[] EngineFolders = { "Core", "Scene", "Physics", "Rendering", "Ui", "Input", "TouchControls", "Storage", "Audio", "Replay", "Hosting" };

    // Which engine folders each folder's code may use (its own folder always).
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Core"] = Array.Empty<string>(),
        ["Scene"] = new[] { "Core", "Physics" },
        ["Physics"] = new[] { "Core", "Scene", "Rendering" },
        ["Rendering"] = new[] { "Core", "Scene", "Input" },
        ["Ui"] = new[] { "Core", "Scene", "Rendering", "Input" },
        ["Input"] = new[] { "Core" },
        ["TouchControls"] = new[] { "Core", "Scene", "Rendering", "Ui", "Input" },
        ["Storage"] = new[] { "Core" },
        ["Audio"] = new[] { "Core" },
        ["Replay"] = new[] { "Core", "Input", "Storage" },
        ["Hosting"] = new[] { "Core", "Scene", "Physics", "Rendering", "Ui", "Input", "TouchControls", "Storage", "Audio", "Replay" },
    };

    // Comments and literals in one pass, so whichever starts first wins (a quote in a comment, a // in a string).
    private static readonly Regex CommentsAndLiterals = new(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline);
    /// <summary>
    /// The first alternative takes the word after the full prefix; the second takes a bare folder
    /// name followed by a dot and a capital, as in Hosting.FrameLoop. The lookbehind rejects a name
    /// after a dot or a word character, so x.Scene.Go() does not count.
    /// </summary>
    private static readonly Regex FolderUse = new(@"Korvane\.Platform\.(\w+)|(?<![\w.])(Core|Scene|Physics|Rendering|Ui|Input|TouchControls|Storage|Audio|Replay|Hosting)\.(?=[A-Z])");

    /// <summary>The engine folders a piece of C# names, outside comments and strings.</summary>
    internal static SortedSet<string> FoldersUsed(string code)
    {
        // A space, not nothing, takes the place of each match, so the tokens on either side do not
        // run together.
        code = CommentsAndLiterals.Replace(code, " ");
        var found = new SortedSet<string>();
        foreach (Match m in FolderUse.Matches(code))
        {
            var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            // The first alternative captures whatever word follows the prefix, so words that are
            // no engine folder are dropped here.
            if (EngineFolders.Contains(name)) found.Add(name);
        }
        return found;
    }

    private static string RepoRoot()
    {
        // Parent is null at the root of the drive, which ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Korvane.slnx not found above the test folder");
    }

    /// <summary>
    /// The separators on both sides make this match whole folder names, so a folder that merely
    /// starts with obj is still scanned.
    /// </summary>
    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [Theory]
    [InlineData("using Korvane.Platform.Hosting;\nclass A { }", "Hosting")]
    [InlineData("namespace Korvane.Platform.Rendering;\nclass A { void F() => Hosting.FrameLoop.Reset(); }", "Hosting,Rendering")]
    [InlineData("using FL = Korvane.Platform.Hosting.FrameLoop;", "Hosting")]
    [InlineData("class A { /* Hosting.FrameLoop */ string s = \"Korvane.Platform.Hosting\"; } // Scene.X", "")]
    [InlineData("class A { int Input; void F() => x.Scene.Go(); }", "")]
    public void The_scan_finds_folder_uses_in_code_and_not_in_comments_or_strings(string code, string expected)
    {
        Assert.Equal(expected, string.Join(",", FoldersUsed(code)));
    }

    [Theory]
    [InlineData("Core")]
    [InlineData("Scene")]
    [InlineData("Physics")]
    [InlineData("Rendering")]
    [InlineData("Ui")]
    [InlineData("Input")]
    [InlineData("TouchControls")]
    [InlineData("Storage")]
    [InlineData("Audio")]
    [InlineData("Replay")]
    [InlineData("Hosting")]
    public void Engine_folders_use_only_the_folders_the_rule_allows(string folder)
    {
        var dir = Path.Combine(RepoRoot(), "src", "Korvane.Platform", folder);
        // Breaches are gathered before the assertion, so one failing run lists them all.
        var wrong = new List<string>();
        foreach (var file in Sources(dir))
            foreach (var used in FoldersUsed(File.ReadAllText(file)))
                if (used != folder && !Allowed[folder].Contains(used)) wrong.Add($"{Path.GetFileName(file)} uses {used}");
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_engine_folder_is_covered_by_the_rule()
    {
        // Both sides are sorted, so the test fails for a folder missing from the list as well as
        // for one missing on disk.
        var dirs = Directory.GetDirectories(Path.Combine(RepoRoot(), "src", "Korvane.Platform"))
            .Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).OrderBy(n => n);
        Assert.Equal(EngineFolders.OrderBy(n => n), dirs);
    }

    [Fact]
    public void The_engine_does_not_name_the_game()
    {
        // This searches the raw text, unlike FoldersUsed, so a mention in a comment or a string
        // counts too.
        var named = Sources(Path.Combine(RepoRoot(), "src", "Korvane.Platform"))
            .Where(f => File.ReadAllText(f).Contains("Korvane.Game")).Select(Path.GetFileName);
        Assert.Empty(named);
    }

    [Fact]
    public void Only_the_engine_assembly_references_Raylib_and_Jitter2()
    {
        // These are the references recorded in the assembly itself, not those it reaches through
        // another one, so the game may depend on the engine and still pass.
        static string[] Refs(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToArray();
        var engine = Refs(typeof(FrameLoop).Assembly);
        // Finding both names in the engine first proves they are spelt as the manifest has them;
        // otherwise the absence checks below could pass on a wrong name.
        Assert.Contains("Raylib-cs", engine);
        Assert.Contains("Jitter2", engine);
        foreach (var a in new[] { typeof(GameScene).Assembly, typeof(Korvane.Program).Assembly })
        {
            var refs = Refs(a);
            Assert.Contains("Korvane.Platform", refs);
            Assert.DoesNotContain("Raylib-cs", refs);
            Assert.DoesNotContain("Jitter2", refs);
        }
    }
}

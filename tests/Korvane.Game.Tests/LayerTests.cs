/*
 * Holds the code to a fixed layer order: engine folders by an explicit table, game folders by
 * rank, the executable above both. DependencyMap turns source files into uses between units named
 * "project/folder", and MayUse judges each pair against the two tables. Further tests guard the
 * ways a clean result could mislead: folders missing from the tables, names that do not bind, and
 * forms of use the map might overlook. Text and assembly references are checked separately,
 * without the map.
 */
using System.Reflection;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests;

/// <summary>The layer rule of docs/ARCHITECTURE.md, checked on what the compiler binds in src/ and on the built assemblies.</summary>
public class LayerTests
{
    /// <summary>
    /// These names serve in several roles: the project part of a unit, the prefix of fixture paths
    /// and, for Engine, the folder under src and the assembly name. Program has no folders, so its
    /// unit is the bare name without a slash.
    /// </summary>
    private const string Engine = "Korvane.Platform";
    private const string Game = "Korvane.Game";
    private const string Program = "Korvane";

    // Which engine folders each engine folder's code may use (its own folder always).
    private static readonly Dictionary<string, string[]> EngineAllowed = new()
    {
        ["Core"] = Array.Empty<string>(),
        ["Scene"] = new[] { "Core", "Physics" },
        ["Physics"] = new[] { "Core", "Scene" },
        ["Rendering"] = new[] { "Core", "Scene", "Input" },
        ["Ui"] = new[] { "Core", "Scene", "Rendering", "Input" },
        ["Input"] = new[] { "Core" },
        ["TouchControls"] = new[] { "Core", "Scene", "Rendering", "Ui", "Input" },
        ["Storage"] = new[] { "Core" },
        ["Audio"] = new[] { "Core" },
        ["Replay"] = new[] { "Core", "Input", "Storage" },
        ["Hosting"] = new[] { "Core", "Scene", "Physics", "Rendering", "Ui", "Input", "TouchControls", "Storage", "Audio", "Replay" },
    };

    // The game's folders, lowest first: a folder may use its own group, the groups before it and the whole engine.
    // A group is one unit because the game ties it together (the piece colours are the controller's fields; the
    // touch layout editor lives in the pause menu).
    private static readonly string[][] GameOrder =
    {
        new[] { "Input" },
        new[] { "Builder", "Pieces" },
        new[] { "Character" },
        new[] { "Feedback" },
        new[] { "Saves" },
        new[] { "Touch", "Ui" },
        new[] { "Scene" },
    };

    /// <summary>
    /// Gives the index of the group that holds the folder: Builder and Pieces both give 1, Scene
    /// gives 6. A folder in no group gives -1, which MayUse relies on to refuse it.
    /// </summary>
    private static int GameRank(string folder) => Array.FindIndex(GameOrder, g => g.Contains(folder));

    /// <summary>Every unit the rule knows: engine folders, game folders, the executable on top.</summary>
    public static TheoryData<string> Units() => new(RuleUnits());

    /// <summary>
    /// Derived from the two tables, so a folder added to either gets its own theory case and counts
    /// as known in the coverage test without a further edit.
    /// </summary>
    private static IEnumerable<string> RuleUnits() =>
        EngineAllowed.Keys.Select(f => $"{Engine}/{f}").Concat(GameOrder.SelectMany(g => g).Select(f => $"{Game}/{f}")).Append(Program);

    /// <summary>Whether code in one unit may use another under the rule.</summary>
    internal static bool MayUse(string unit, string used)
    {
        // "Korvane.Game/Ui" splits into ("Korvane.Game", "Ui"), while "Korvane" has no slash and
        // gives an empty folder.
        static (string Project, string Folder) Split(string u) =>
            u.IndexOf('/') is var i and >= 0 ? (u[..i], u[(i + 1)..]) : (u, "");
        var (p, f) = Split(unit);
        var (up, uf) = Split(used);
        // An engine folder missing from the table may use nothing, and the table does not list a
        // folder's own name, since the map reports no use within one folder. For the game, the
        // engine is allowed before ranks are looked at. Saves (4) using Scene (6) fails because 6
        // > 4; a stray folder has rank -1, so it can neither use a ranked game folder nor be used
        // by one.
        return p switch
        {
            Engine => up == Engine && EngineAllowed.TryGetValue(f, out var ok) && ok.Contains(uf),
            Game => up == Engine || (up == Game && GameRank(uf) >= 0 && GameRank(uf) <= GameRank(f)),
            Program => true,
            _ => false,
        };
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void Each_folder_uses_only_what_the_order_allows(string unit)
    {
        // Collects the offending uses before asserting, so one failure lists them all with file
        // and symbol. A unit without recorded uses passes, which is why the map's completeness is
        // tested separately.
        var wrong = DependencyMap.Repo.Uses.Where(u => u.Unit == unit && !MayUse(u.Unit, u.UsedUnit)).Select(u => u.ToString()).ToList();
        Assert.True(wrong.Count == 0, $"{unit} reaches against the layer order:\n  " + string.Join("\n  ", wrong));
    }

    [Fact]
    public void Every_source_folder_is_covered_by_the_rule()
    {
        var known = RuleUnits().ToHashSet();
        // A new source folder fails here until it is placed in EngineAllowed or GameOrder. Folders
        // in the tables that have no source are not reported.
        var stray = DependencyMap.Repo.Units.Where(u => !known.Contains(u)).ToList();
        Assert.True(stray.Count == 0, "folders the rule does not place: " + string.Join(", ", stray));
    }

    [Fact]
    public void The_map_binds_every_name_in_src()
    {
        // A name that does not bind is a use the map cannot see; the compilations must be as clean as the build.
        Assert.Empty(DependencyMap.Repo.Errors);
        // An empty map would also have no errors, so one use known to exist proves that the map
        // really read the sources.
        Assert.Contains(DependencyMap.Repo.Uses, u => u.Unit == $"{Game}/Scene" && u.UsedUnit == $"{Game}/Builder");
    }

    [Fact]
    public void The_engine_does_not_name_the_game()
    {
        // This is a plain text search, stricter than the map: the game's name in a comment or a
        // string counts too, though the map ignores both.
        var named = DependencyMap.Sources(Path.Combine(DependencyMap.RepoRoot(), "src", Engine))
            .Where(f => File.ReadAllText(f).Contains(Game)).Select(Path.GetFileName);
        Assert.Empty(named);
    }

    [Fact]
    public void Only_the_engine_assembly_references_Raylib_and_Jitter2()
    {
        // Reads the references recorded in the built assembly. The C# compiler records only
        // assemblies the code actually uses, so a package that is merely available to a project
        // does not show up here.
        static string[] Refs(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToArray();
        var engine = Refs(typeof(FrameLoop).Assembly);
        Assert.Contains("Raylib-cs", engine);
        Assert.Contains("Jitter2", engine);
        foreach (var a in new[] { typeof(GameScene).Assembly, typeof(Korvane.Program).Assembly })
        {
            var refs = Refs(a);
            // Finding the engine in the list shows that the references were read, which gives the
            // two absences below their meaning.
            Assert.Contains(Engine, refs);
            Assert.DoesNotContain("Raylib-cs", refs);
            Assert.DoesNotContain("Jitter2", refs);
        }
    }

    // A small engine and game for the map itself: a Hosting folder with a global using, and a game Scene folder.
    private static readonly (string, string)[] FixtureEngine =
    {
        ("Korvane.Platform/Hosting/FrameLoop.cs", """
            namespace Korvane.Platform.Hosting;
            public static class FrameLoop { public static void Reset() { } public sealed class Parts { } }
            public static class HostExtensions { public static int Twice(this int x) => 2 * x; }
            """),
        ("Korvane.Platform/Hosting/Usings.cs", "global using Korvane.Platform.Hosting;"),
    };

    private static readonly (string, string)[] FixtureGame =
    {
        ("Korvane.Game/Scene/GameScene.cs", "namespace Korvane.Game.Scene; public static class GameScene { public static void Build() { } }"),
    };

    /// <summary>
    /// The text a use prints: file, used unit, then symbol. The symbol is the outermost type, so
    /// the nested FrameLoop.Parts is reported as FrameLoop, and an extension call such as 3.Twice()
    /// as its static class HostExtensions.
    /// </summary>
    private const string FrameLoopUse = "Korvane.Platform/Rendering/A.cs uses Korvane.Platform/Hosting: Korvane.Platform.Hosting.FrameLoop";
    /// <summary>
    /// Expected in addition when the file itself spells out the namespace, in a qualified name or a
    /// using alias. A type reached through the fixture's global using yields the type alone.
    /// </summary>
    private const string HostingNamespace = "Korvane.Platform/Rendering/A.cs uses Korvane.Platform/Hosting: namespace Korvane.Platform.Hosting";

    [Theory]
    [InlineData("Korvane.Platform/Rendering/A.cs", "namespace Korvane.Platform.Rendering; class A { void F() => FrameLoop.Reset(); }", FrameLoopUse)]
    [InlineData("Korvane.Platform/Rendering/A.cs", "namespace Korvane.Platform.Rendering; class A { void F() => Hosting.FrameLoop.Reset(); }", FrameLoopUse + "|" + HostingNamespace)]
    [InlineData("Korvane.Platform/Rendering/A.cs", "using FL = Korvane.Platform.Hosting.FrameLoop; namespace Korvane.Platform.Rendering; class A { void F() => FL.Reset(); }", FrameLoopUse + "|" + HostingNamespace)]
    [InlineData("Korvane.Platform/Rendering/A.cs", "namespace Korvane.Platform.Rendering; class A { FrameLoop.Parts? p; }", FrameLoopUse)]
    [InlineData("Korvane.Platform/Rendering/A.cs", "namespace Korvane.Platform.Rendering; class A { int F() => 3.Twice(); }", "Korvane.Platform/Rendering/A.cs uses Korvane.Platform/Hosting: Korvane.Platform.Hosting.HostExtensions")]
    [InlineData("Korvane.Platform/Rendering/A.cs", "namespace Korvane.Platform.Rendering; class A { /* FrameLoop.Reset() */ string s = \"Korvane.Platform.Hosting.FrameLoop\"; } // FrameLoop", "")]
    [InlineData("Korvane.Platform/Hosting/A.cs", "namespace Korvane.Platform.Hosting; class A { void F() => FrameLoop.Reset(); }", "")]
    [InlineData("Korvane.Game/Builder/A.cs", "namespace Korvane.Game.Builder; class A { void F() { Korvane.Game.Scene.GameScene.Build(); Korvane.Platform.Hosting.FrameLoop.Reset(); } }",
        "Korvane.Game/Builder/A.cs uses Korvane.Game/Scene: Korvane.Game.Scene.GameScene|Korvane.Game/Builder/A.cs uses Korvane.Game/Scene: namespace Korvane.Game.Scene|" +
        "Korvane.Game/Builder/A.cs uses Korvane.Platform/Hosting: Korvane.Platform.Hosting.FrameLoop|Korvane.Game/Builder/A.cs uses Korvane.Platform/Hosting: namespace Korvane.Platform.Hosting")]
    public void The_map_sees_a_use_however_it_is_written(string path, string code, string expected)
    {
        // Copies the shared fixtures, so the file added for one row does not leak into the next.
        var engine = FixtureEngine.ToList();
        var game = FixtureGame.ToList();
        (path.StartsWith(Engine + "/") ? engine : game).Add((path, code));
        // Both projects are read together because the last row's game file has to bind to engine
        // types as well.
        var map = DependencyMap.Read(new[] { new DependencyMap.Project(Engine, engine), new DependencyMap.Project(Game, game) });
        Assert.Empty(map.Errors);
        // Only uses from the added file count. They are joined in map order, so a row must list
        // its expected uses in that order too.
        Assert.Equal(expected, string.Join("|", map.Uses.Where(u => u.File == path)));
    }

    /// <summary>
    /// Fixes both directions of the rule without reading sources. Pieces may use Builder because
    /// they share rank 1, Input (0) may not use Builder (1), and Scene (6) may use Touch (5). The
    /// engine may not use the game at all, while even the lowest game folder may use Hosting, the
    /// engine's top.
    /// </summary>
    [Theory]
    [InlineData("Korvane.Platform/Rendering", "Korvane.Platform/Hosting", false)]
    [InlineData("Korvane.Platform/Physics", "Korvane.Platform/Rendering", false)]
    [InlineData("Korvane.Platform/Physics", "Korvane.Platform/Scene", true)]
    [InlineData("Korvane.Platform/Core", "Korvane.Game/Input", false)]
    [InlineData("Korvane.Game/Input", "Korvane.Game/Builder", false)]
    [InlineData("Korvane.Game/Pieces", "Korvane.Game/Builder", true)]
    [InlineData("Korvane.Game/Saves", "Korvane.Game/Scene", false)]
    [InlineData("Korvane.Game/Touch", "Korvane.Game/Ui", true)]
    [InlineData("Korvane.Game/Scene", "Korvane.Game/Touch", true)]
    [InlineData("Korvane.Game/Input", "Korvane.Platform/Hosting", true)]
    [InlineData("Korvane.Game/Input", "Korvane", false)]
    [InlineData("Korvane.Game/Stray", "Korvane.Game/Input", false)]
    [InlineData("Korvane", "Korvane.Game/Scene", true)]
    public void The_order_allows_forward_uses_and_refuses_back_edges(string unit, string used, bool allowed)
    {
        Assert.Equal(allowed, MayUse(unit, used));
    }
}

using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvane.Game.Tests;

/// <summary>One file's use of a type (or namespace) declared in another unit.</summary>
/// <param name="File">Path from the project folder, e.g. "Korvane.Platform/Rendering/SceneRenderer.cs".</param>
/// <param name="Unit">The file's unit: project and first folder ("Korvane.Game/Pieces"), or the project alone.</param>
/// <param name="UsedUnit">The unit declaring what is used.</param>
/// <param name="Symbol">The type (or namespace) used, as the compiler names it.</param>
internal sealed record Use(string File, string Unit, string UsedUnit, string Symbol)
{
    public override string ToString() => $"{File} uses {UsedUnit}: {Symbol}";
}

/// <summary>
/// What each folder's code refers to, as the compiler binds it: every name, member access, call (extension calls
/// included), operator and using directive resolved to the type or namespace it means, and that to the folder
/// declaring it. A global using, an alias or a fully qualified name cannot hide a use as they could from a scan.
/// </summary>
internal static class DependencyMap
{
    /// <summary>The implicit usings the SDK adds to every project.</summary>
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;" +
        " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>A project's sources, lowest layer first; each project references every one before it.</summary>
    internal sealed record Project(string Name, IReadOnlyList<(string Path, string Text)> Files);

    internal sealed record Result(IReadOnlyList<Use> Uses, IReadOnlyList<string> Errors, IReadOnlyList<string> Units);

    private static readonly Lazy<Result> OfRepo = new(() => Read(RepoProjects()));

    /// <summary>The map of src/: the engine, the game and the executable.</summary>
    public static Result Repo => OfRepo.Value;

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Korvane.slnx not found above the test folder");
    }

    public static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal);

    private static IReadOnlyList<Project> RepoProjects()
    {
        var src = Path.Combine(RepoRoot(), "src");
        return new[] { "Korvane.Platform", "Korvane.Game", "Korvane" }
            .Select(name => new Project(name, Sources(Path.Combine(src, name))
                .Select(f => (Path.GetRelativePath(src, f).Replace('\\', '/'), File.ReadAllText(f))).ToList()))
            .ToList();
    }

    /// <summary>The unit of a path relative to src/: "Project/Folder" for a file in a folder, else "Project".</summary>
    public static string UnitOf(string path)
    {
        var parts = path.Split('/');
        return parts.Length > 2 ? $"{parts[0]}/{parts[1]}" : parts[0];
    }

    public static Result Read(IReadOnlyList<Project> projects)
    {
        // The framework's own assemblies (not the test's, which hold the very projects compiled here), then the two
        // libraries the engine compiles against, whose files sit beside the tests as runtime assets.
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var frameworkRefs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == runtimeDir)
            .Append(Path.Combine(AppContext.BaseDirectory, "Raylib-cs.dll"))
            .Append(Path.Combine(AppContext.BaseDirectory, "Jitter2.dll"))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
            nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true);

        var compilations = new List<(Project Project, CSharpCompilation Compilation, List<SyntaxTree> Trees)>();
        var typeUnit = new Dictionary<string, string>();
        foreach (var project in projects)
        {
            var trees = project.Files.Select(f => CSharpSyntaxTree.ParseText(f.Text, parse, f.Path)).ToList();
            var refs = frameworkRefs.Concat(compilations.Select(c => (MetadataReference)c.Compilation.ToMetadataReference()));
            var all = trees.Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, $"{project.Name}/GlobalUsings.g.cs"));
            var compilation = CSharpCompilation.Create(project.Name, all, refs, options);
            foreach (var tree in trees)
            {
                var model = compilation.GetSemanticModel(tree);
                foreach (var decl in tree.GetRoot().DescendantNodes().Where(n => n is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax))
                    if (model.GetDeclaredSymbol(decl) is INamedTypeSymbol t && t.ContainingType == null)
                        typeUnit.TryAdd(Key(t), UnitOf(tree.FilePath));
            }
            compilations.Add((project, compilation, trees));
        }

        var errors = compilations.SelectMany(c => c.Compilation.GetDiagnostics())
            .Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        var uses = new SortedSet<Use>(Comparer<Use>.Create((a, b) => string.CompareOrdinal(a.ToString(), b.ToString())));
        foreach (var (_, compilation, trees) in compilations)
            foreach (var tree in trees)
            {
                var model = compilation.GetSemanticModel(tree);
                var unit = UnitOf(tree.FilePath);
                foreach (var node in tree.GetRoot().DescendantNodes(descendIntoTrivia: false).OfType<ExpressionSyntax>())
                {
                    var info = model.GetSymbolInfo(node);
                    var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                    var (usedUnit, name) = Declaring(symbol, typeUnit);
                    if (usedUnit != null && usedUnit != unit) uses.Add(new Use(tree.FilePath, unit, usedUnit, name!));
                }
            }
        var units = projects.SelectMany(p => p.Files.Select(f => UnitOf(f.Path))).Distinct().Order(StringComparer.Ordinal).ToList();
        return new Result(uses.ToList(), errors, units);
    }

    private static string Key(INamedTypeSymbol t) => $"{t.ContainingAssembly?.Name}|{t.OriginalDefinition.ToDisplayString()}";

    /// <summary>The unit declaring what a symbol belongs to, and the type or namespace named in a report.</summary>
    private static (string? Unit, string? Name) Declaring(ISymbol? symbol, Dictionary<string, string> typeUnit)
    {
        switch (symbol)
        {
            case null: return (null, null);
            case IAliasSymbol alias: return Declaring(alias.Target, typeUnit);
            case INamespaceSymbol ns:
            {
                var parts = ns.ToDisplayString().Split('.');
                return parts.Length >= 3 && parts[0] == "Korvane" && parts[1] is "Platform" or "Game"
                    ? ($"Korvane.{parts[1]}/{parts[2]}", "namespace " + ns.ToDisplayString())
                    : (null, null);
            }
            case IArrayTypeSymbol array: return Declaring(array.ElementType, typeUnit);
            case IPointerTypeSymbol pointer: return Declaring(pointer.PointedAtType, typeUnit);
            case IMethodSymbol { ReducedFrom: { } plain }: return Declaring(plain, typeUnit);
            case INamedTypeSymbol type:
            {
                while (type.ContainingType != null) type = type.ContainingType;
                return typeUnit.TryGetValue(Key(type), out var u) ? (u, type.OriginalDefinition.ToDisplayString()) : (null, null);
            }
            case IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol:
                return symbol.ContainingType is { } owner ? Declaring(owner, typeUnit) : (null, null);
            default: return (null, null);
        }
    }
}

using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Stackfort.Game.Tests.Core;

/// <summary>
/// The game's folders may use each other only along the edges the README's layout section allows. The game's
/// sources are compiled here and every name in every file is resolved, so a type reached from a folder that may
/// not use it fails, however it is reached (a plain name, a member access, a using).
/// </summary>
public sealed partial class FolderEdgeTests
{
    private static readonly string Root = FindRoot();
    private static readonly string GameFolder = Path.Combine(Root, "src", "Game");

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersTheReadmeAllows()
    {
        Dictionary<string, HashSet<string>> allowed = AllowedEdges();
        Assert.Equal(GameFolders().Order(), allowed.Keys.Order());

        string[] forbidden = FolderReferences()
            .Where(r => !allowed[r.From].Contains(r.To))
            .Select(r => $"{r.From} -> {r.To}: {r.Where} uses {r.Type}")
            .ToArray();
        Assert.True(forbidden.Length == 0, "References the README's folder table does not allow:\n" + string.Join("\n", forbidden));
    }

    private sealed record Reference(string From, string To, string Where, string Type);

    /// <summary>Every reference from a file in one game folder to a type declared in another.</summary>
    private static List<Reference> FolderReferences()
    {
        CSharpCompilation compilation = CompileGame();
        Diagnostic[] errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        Assert.True(errors.Length == 0, "The game's sources do not compile here:\n" + string.Join("\n", errors.Take(10)));

        var found = new List<Reference>();
        var seen = new HashSet<(string, string, string)>();
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            string? from = FolderOf(tree.FilePath);
            if (from == null) continue;
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SimpleNameSyntax name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                INamedTypeSymbol? type = TopLevelType(model.GetSymbolInfo(name).Symbol);
                if (type == null) continue;
                foreach (Location declared in type.Locations)
                {
                    string? to = declared.IsInSource ? FolderOf(declared.SourceTree!.FilePath) : null;
                    if (to == null || to == from || !seen.Add((from, to, type.Name))) continue;
                    int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    found.Add(new Reference(from, to, $"{Path.GetRelativePath(GameFolder, tree.FilePath)}:{line}", type.Name));
                }
            }
        }
        return found;
    }

    /// <summary>The outermost type a symbol belongs to: the type itself, or the one declaring the member.</summary>
    private static INamedTypeSymbol? TopLevelType(ISymbol? symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
        INamedTypeSymbol? type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
        while (type?.ContainingType != null) type = type.ContainingType;
        return type;
    }

    private static CSharpCompilation CompileGame()
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        List<SyntaxTree> trees = Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => FolderOf(f) != null)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .ToList();
        // The implicit usings and the aliases the build adds to every game file.
        trees.Add(CSharpSyntaxTree.ParseText("""
            global using System;
            global using System.Collections.Generic;
            global using System.IO;
            global using System.Linq;
            global using System.Net.Http;
            global using System.Threading;
            global using System.Threading.Tasks;
            global using Vec2 = System.Numerics.Vector2;
            global using Vec3 = System.Numerics.Vector3;
            """, options, Path.Combine(GameFolder, "GlobalUsings.cs")));

        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        IEnumerable<MetadataReference> references = Directory.EnumerateFiles(runtime, "*.dll")
            .Where(IsManagedAssembly)
            .Append(typeof(World).Assembly.Location)
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("FolderEdges", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The build runs the JSON source generator over the game (the saved game's serializer); so does this.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(JsonGenerators(runtime).ToArray()).WithUpdatedParseOptions(options);
        driver.RunGeneratorsAndUpdateCompilation(compilation, out Compilation generated, out _);
        return (CSharpCompilation)generated;
    }

    /// <summary>The JSON source generator of the SDK's reference pack beside the runtime.</summary>
    private static IEnumerable<ISourceGenerator> JsonGenerators(string runtime)
    {
        string dotnet = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        string? generator = Directory.EnumerateDirectories(Path.Combine(dotnet, "packs", "Microsoft.NETCore.App.Ref"))
            .OrderBy(v => Version.TryParse(Path.GetFileName(v), out Version? version) ? version : new Version())
            .Select(v => Path.Combine(v, "analyzers", "dotnet", "cs", "System.Text.Json.SourceGeneration.dll"))
            .LastOrDefault(File.Exists);
        Assert.True(generator != null, $"No JSON source generator in the reference packs under {dotnet}.");
        return new Microsoft.CodeAnalysis.Diagnostics.AnalyzerFileReference(generator, new GeneratorLoader()).GetGenerators(LanguageNames.CSharp);
    }

    private sealed class GeneratorLoader : Microsoft.CodeAnalysis.IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath) { }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }

    private static bool IsManagedAssembly(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The game folder a source file is in; null for files outside them (the build's own, generated ones).</summary>
    private static string? FolderOf(string file)
    {
        if (!Path.IsPathRooted(file)) return null; // a generated source has a name, not a place
        string relative = Path.GetRelativePath(GameFolder, file);
        int slash = relative.IndexOfAny(['/', '\\']);
        if (slash < 0) return null;
        string folder = relative[..slash];
        return folder is "bin" or "obj" ? null : folder;
    }

    private static IEnumerable<string> GameFolders() =>
        Directory.EnumerateDirectories(GameFolder).Select(Path.GetFileName).OfType<string>().Where(f => f is not ("bin" or "obj"));

    /// <summary>
    /// The README's table of game folders: a row per folder, its name in the first cell and the folders it may
    /// use in the last, each in backticks.
    /// </summary>
    private static Dictionary<string, HashSet<string>> AllowedEdges()
    {
        string readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        int start = readme.IndexOf(FolderTableHeading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"The README has no \"{FolderTableHeading}\" section.");
        var allowed = new Dictionary<string, HashSet<string>>();
        foreach (string line in readme[start..].Split('\n').Skip(1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')))
        {
            string[] cells = line.Split('|', StringSplitOptions.TrimEntries);
            Match folder = Quoted().Match(cells[1]);
            if (!folder.Success) continue;
            allowed[folder.Groups[1].Value] = Quoted().Matches(cells[^2]).Select(m => m.Groups[1].Value).ToHashSet();
        }
        return allowed;
    }

    private const string FolderTableHeading = "### Folders of the game";

    [GeneratedRegex("`([a-z]+)`")]
    private static partial Regex Quoted();

    private static string FindRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Stackfort.slnx"))) return dir;
        throw new InvalidOperationException("The repository root (Stackfort.slnx) was not found above the test's folder.");
    }
}

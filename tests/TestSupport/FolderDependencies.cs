using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace TestSupport;

/// <summary>
/// Which top folders of a code base use types declared in which others. The sources are compiled together and every
/// name in them is bound, so a use is a real reference to a declared type (or to a member of one), not a guess from
/// text; folders share one namespace, so nothing short of binding tells them apart. Types of referenced assemblies
/// are not inspected: only edges between the folders given count.
/// </summary>
public static class FolderDependencies
{
    private const string GlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // A type, namespace or name that is nowhere to be found: the sources reach outside themselves and their packages.
    private static readonly HashSet<string> UnresolvedName = ["CS0246", "CS0234", "CS0103", "CS0012"];

    /// <summary>
    /// The C# files below a folder (build output left out), each under the first folder of its path relative to it.
    /// </summary>
    public static List<SourceFile> Read(string root)
    {
        var separator = System.IO.Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{separator}obj{separator}") && !p.Contains($"{separator}bin{separator}"))
            .Select(p => new SourceFile(System.IO.Path.GetRelativePath(root, p).Split(separator)[0], p, File.ReadAllText(p)))
            .ToList();
    }

    /// <summary>
    /// Each edge "from → to" with one example use ("file: Type"). The sources compile against the running test's own
    /// assemblies but the excluded ones (the sources' own assembly, and anything it must be shown not to use);
    /// <paramref name="globalUsings"/> are namespaces the sources' project imports besides the implicit ones.
    /// </summary>
    public static SortedDictionary<string, string> Find(IReadOnlyList<SourceFile> files, IEnumerable<string> excludedReferences, IEnumerable<string>? globalUsings = null)
    {
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var usings = GlobalUsings + string.Concat((globalUsings ?? []).Select(u => $"\nglobal using {u};"));
        var parsed = new SyntaxTree[files.Count];
        Parallel.For(0, files.Count, i => parsed[i] = CSharpSyntaxTree.ParseText(files[i].Text, options, files[i].Path));
        var folderOf = new Dictionary<SyntaxTree, SourceFile>();
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(usings, options, "GlobalUsings.cs") };
        for (var i = 0; i < files.Count; i++)
        {
            folderOf[parsed[i]] = files[i];
            trees.Add(parsed[i]);
        }
        // Names bind the same with or without nullable analysis, which would only double the binding work.
        var compilation = CSharpCompilation.Create("Inspected", trees, References(excludedReferences.ToHashSet(StringComparer.OrdinalIgnoreCase)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Disable));

        // Every name is bound once; a name that binds to nothing is where an unresolved-name error would be, so only
        // there are the compiler's diagnostics asked for (a full diagnostic pass would bind everything a second time).
        var found = new System.Collections.Concurrent.ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        var errors = new System.Collections.Concurrent.ConcurrentBag<Diagnostic>();
        Parallel.ForEach(trees, tree =>
        {
            var model = compilation.GetSemanticModel(tree);
            folderOf.TryGetValue(tree, out var file);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                if (info.Symbol is null && info.CandidateSymbols.IsEmpty && !IsNameofOperator(name))
                {
                    foreach (var diagnostic in model.GetDiagnostics(name.Span))
                    {
                        if (diagnostic.Severity == DiagnosticSeverity.Error && UnresolvedName.Contains(diagnostic.Id))
                            errors.Add(diagnostic);
                    }
                    continue;
                }
                if (file is null)
                    continue;
                var symbol = info.Symbol;
                var type = (symbol as INamedTypeSymbol ?? symbol?.ContainingType)?.OriginalDefinition;
                var declaredIn = type?.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree;
                if (declaredIn is null || !folderOf.TryGetValue(declaredIn, out var target) || target.Folder == file.Folder)
                    continue;
                found.TryAdd(file.Folder + " → " + target.Folder, System.IO.Path.GetFileName(file.Path) + ": " + type!.Name);
            }
        });
        if (!errors.IsEmpty)
            throw new InvalidOperationException("The inspected sources use names they do not declare or reference: "
                + string.Join("; ", errors.OrderBy(d => d.Location.SourceTree?.FilePath, StringComparer.Ordinal).ThenBy(d => d.Location.SourceSpan.Start).Take(5)));
        return new SortedDictionary<string, string>(found, StringComparer.Ordinal);
    }

    /// <summary>Edges the table does not allow, each with an example use.</summary>
    public static List<string> Forbidden(SortedDictionary<string, string> edges, IReadOnlyDictionary<string, string[]> allowed)
    {
        var forbidden = new List<string>();
        foreach (var (edge, example) in edges)
        {
            var parts = edge.Split(" → ");
            if (!allowed.TryGetValue(parts[0], out var targets) || !targets.Contains(parts[1]))
                forbidden.Add($"{edge} ({example})");
        }
        return forbidden;
    }

    private static bool IsNameofOperator(SimpleNameSyntax name) =>
        name.Identifier.Text == "nameof" && name.Parent is InvocationExpressionSyntax invocation && invocation.Expression == name;

    private static List<MetadataReference> References(HashSet<string> excluded)
    {
        var references = new List<MetadataReference>();
        foreach (var path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(System.IO.Path.PathSeparator))
        {
            if (!excluded.Contains(System.IO.Path.GetFileNameWithoutExtension(path)))
                references.Add(MetadataReference.CreateFromFile(path));
        }
        return references;
    }
}

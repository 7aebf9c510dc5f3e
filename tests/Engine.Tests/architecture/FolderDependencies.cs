using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace GameEngine.Tests.architecture;

/// <summary>One source file of the code under inspection, with the top folder it belongs to.</summary>
internal sealed record SourceFile(string Folder, string Path, string Text);

/// <summary>
/// Which top folders of a code base use types declared in which others. The sources are compiled together and every
/// name in them is bound, so a use is a real reference to a declared type (or to a member of one), not a guess from
/// text; folders share one namespace, so nothing short of binding tells them apart.
/// </summary>
internal static class FolderDependencies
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

    /// <summary>Each edge "from → to" with one example use ("file: Type").</summary>
    public static SortedDictionary<string, string> Find(IReadOnlyList<SourceFile> files, IEnumerable<string> excludedReferences)
    {
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var folderOf = new Dictionary<SyntaxTree, SourceFile>();
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(GlobalUsings, options, "GlobalUsings.cs") };
        foreach (var file in files)
        {
            var tree = CSharpSyntaxTree.ParseText(file.Text, options, file.Path);
            folderOf[tree] = file;
            trees.Add(tree);
        }
        var compilation = CSharpCompilation.Create("Inspected", trees, References(excludedReferences.ToHashSet(StringComparer.OrdinalIgnoreCase)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && UnresolvedName.Contains(d.Id)).Take(5).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("The inspected sources use names they do not declare or reference: " + string.Join("; ", errors));

        var found = new System.Collections.Concurrent.ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        Parallel.ForEach(folderOf, pair =>
        {
            var (tree, file) = pair;
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol;
                var type = (symbol as INamedTypeSymbol ?? symbol?.ContainingType)?.OriginalDefinition;
                var declaredIn = type?.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree;
                if (declaredIn is null || !folderOf.TryGetValue(declaredIn, out var target) || target.Folder == file.Folder)
                    continue;
                found.TryAdd(file.Folder + " → " + target.Folder, System.IO.Path.GetFileName(file.Path) + ": " + type!.Name);
            }
        });
        return new SortedDictionary<string, string>(found, StringComparer.Ordinal);
    }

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
